/*
 * Carries the references belonging to one wall block, with the collider readable publicly but
 * everything settable only within the assembly.
 */
using Bulwark.Engine.Scene;
using Bulwark.Game.Components;

namespace Bulwark.Game.Locations;

/// <summary>One fixed wall cell of a level (and one cell of an inventory block).</summary>
public sealed class LocationWallBlockView : Component
{
    /// <summary>
    /// Must be set before LocationController places the block: its RegisterStatic throws on null,
    /// which makes Load clear the scene and rethrow.
    /// </summary>
    private VirtualCollider? _virtualCollider;
    private SceneObject? _visualPrefab;
    private Transform? _visualRoot;
    private Component? _mobOccluderRenderer;

    public VirtualCollider? VirtualCollider
    {
        get => _virtualCollider;
        internal set => _virtualCollider = value;
    }

    internal SceneObject? VisualPrefab
    {
        get => _visualPrefab;
        set => _visualPrefab = value;
    }

    internal Transform? VisualRoot
    {
        get => _visualRoot;
        set => _visualRoot = value;
    }

    internal Component? MobOccluderRenderer
    {
        get => _mobOccluderRenderer;
        set => _mobOccluderRenderer = value;
    }
}
