using Bulwark.Engine.Scene;

namespace Bulwark.Game.Locations;

/// <summary>Marks a ground tile of a level background.</summary>
public sealed class LocationTileView : Component
{
}
