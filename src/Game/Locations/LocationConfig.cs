using System.Numerics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Game.Locations;

/// <summary>One entry of the locations configuration: the pixel map, the three view templates and the grid origin.</summary>
public sealed class LocationConfig
{
    private readonly Texture2D? _pixelMap;
    private readonly LocationBackgroundView? _backgroundPrefab;
    private readonly LocationWallBlockView? _blockPrefab;
    private readonly LocationBaseView? _basePrefab;
    private readonly Vector3 _gridOrigin;
    private readonly string? _pixelMapPath;

    public LocationConfig(Texture2D? pixelMap, LocationBackgroundView? backgroundPrefab, LocationWallBlockView? blockPrefab, LocationBaseView? basePrefab, Vector3 gridOrigin, string? pixelMapPath = null)
    {
        _pixelMapPath = pixelMapPath;
        _pixelMap = pixelMap;
        _backgroundPrefab = backgroundPrefab;
        _blockPrefab = blockPrefab;
        _basePrefab = basePrefab;
        _gridOrigin = gridOrigin;
    }

    public Texture2D? PixelMap => _pixelMap;
    public LocationBackgroundView? BackgroundPrefab => _backgroundPrefab;
    public LocationWallBlockView? BlockPrefab => _blockPrefab;
    public LocationBaseView? BasePrefab => _basePrefab;

    /// <summary>The resource path the map was named by, kept to report a map that did not load.</summary>
    public string? PixelMapPath => _pixelMapPath;

    /// <summary>The level's centre in the runtime root's local space.</summary>
    public Vector3 GridOrigin => _gridOrigin;
}
