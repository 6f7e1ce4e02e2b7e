namespace Bulwark.Game.Locations;

/// <summary>Loads and unloads one level at a time.</summary>
public interface ILocationLoader
{
    void Load(int index);
    void Unload();

    /// <summary>Every parsed level, in configuration order.</summary>
    IReadOnlyList<LocationData> Locations { get; }
}
