using System.Numerics;

namespace Bulwark.Game.BattleGrid;

/// <summary>Fills the grid from a parsed level.</summary>
public interface IGridLoader
{
    void Load(IGridLocationData location, float tileSize, Vector3 origin);
    void Load(IGridLocationData location, float tileSize);
}
