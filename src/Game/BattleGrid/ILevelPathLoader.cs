using Bulwark.Engine.Scene;

namespace Bulwark.Game.BattleGrid;

/// <summary>Builds the navigation grid and spawn routes for the grid just loaded.</summary>
public interface ILevelPathLoader
{
    void LoadCurrentLocation(Transform runtimeRoot);
}
