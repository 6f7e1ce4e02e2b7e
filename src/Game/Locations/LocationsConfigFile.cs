using System.Numerics;
using Bulwark.Game.Utilities;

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

        /// <summary>
        /// The origin as a vector; unset or not three numbers gives zero. A malformed origin is worth a warning,
        /// since the level then silently sits at the root's centre.
        /// </summary>
        public Vector3 GridOriginOrZero(int levelIndex, bool warn)
        {
            if (GridOrigin is { Length: 3 } v) return new Vector3(v[0], v[1], v[2]);
            if (GridOrigin != null && warn)
                Log.W($"Location {levelIndex}: gridOrigin has {GridOrigin.Length} numbers instead of 3; using (0, 0, 0).", false);
            return Vector3.Zero;
        }
    }
}
