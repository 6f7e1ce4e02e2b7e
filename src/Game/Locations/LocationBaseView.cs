using Bulwark.Engine.Rendering;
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

    // Shades the base's parts from dark to light blue, in child order; inactive parts too once the collider is wired.
    protected override void Awake()
    {
        var renderers = GetComponentsInChildren<Renderer>(_collider != null);
        for (int i = 0; i < renderers.Length; i++)
        {
            float shade = 0.2f + 0.3f * i;
            renderers[i].Color = new Color(shade, shade, 1f, 1f);
        }
    }
}
