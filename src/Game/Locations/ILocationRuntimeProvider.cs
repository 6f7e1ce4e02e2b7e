using Bulwark.Engine.Scene;

namespace Bulwark.Game.Locations;

/// <summary>The loaded level and the root its grid, routes and battle positions are local to.</summary>
public interface ILocationRuntimeProvider
{
    /// <summary>Null before the first load.</summary>
    Transform? RuntimeRoot { get; }

    /// <summary>The ID of <see cref="CurrentLocation"/>, or the empty string.</summary>
    string LocationID { get; }

    /// <summary>Null before the first load, after an unload, and during a load until the scene objects stand.</summary>
    LocationData? CurrentLocation { get; }

    /// <summary>Half the base's depth along local Z.</summary>
    float BaseHalfSizeZ { get; }
}
