using Bulwark.Engine.Scene;
using Bulwark.Game.Components;

namespace Bulwark.Game.Locations;

/// <summary>A level's ground; its border colliders fence the level.</summary>
public sealed class LocationBackgroundView : Component
{
    private VirtualCollider[] _borderColliders = [];

    public VirtualCollider[] BorderColliders
    {
        get => _borderColliders;
        internal set => _borderColliders = value;
    }
}
