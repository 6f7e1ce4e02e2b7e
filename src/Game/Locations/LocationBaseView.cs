using Bulwark.Engine.Scene;
using Bulwark.Game.Components;

namespace Bulwark.Game.Locations;

/// <summary>The player's base on the level.</summary>
public sealed class LocationBaseView : Component
{
    private VirtualCollider? _collider;

    public VirtualCollider? VirtualCollider
    {
        get => _collider;
        internal set => _collider = value;
    }
}
