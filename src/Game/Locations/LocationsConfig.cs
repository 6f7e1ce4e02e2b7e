namespace Bulwark.Game.Locations;

/// <summary>The level list, in the order the hub and the loader index it. Level 0 is the tutorial level.</summary>
public sealed class LocationsConfig
{
    private readonly LocationConfig?[] _locations;

    public LocationsConfig(LocationConfig?[]? locations = null) => _locations = locations ?? [];

    public int LocationCount => _locations.Length;

    public LocationConfig? GetLocation(int index) => _locations[index];
}
