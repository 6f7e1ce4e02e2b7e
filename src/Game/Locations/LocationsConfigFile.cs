namespace Bulwark.Game.Locations;

/// <summary>The JSON form of the locations configuration: resource paths of each level's map and templates.</summary>
public sealed class LocationsConfigFile
{
    public LocationEntry?[]? Locations;

    /// <summary>One level entry; a missing path is null.</summary>
    public sealed class LocationEntry
    {
        public string? PixelMap;
        public string? BackgroundPrefab;
        public string? BlockPrefab;
        public string? BasePrefab;

        /// <summary>The level's centre in the runtime root's local space, as [x, y, z].</summary>
        public float[]? GridOrigin;
    }
}
