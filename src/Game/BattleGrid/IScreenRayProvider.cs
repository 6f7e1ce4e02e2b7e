using System.Numerics;
using Bulwark.Engine.Mathematics;

namespace Bulwark.Game.BattleGrid;

/// <summary>Anything that turns a screen point (pixels from the lower left, z = depth) into a world ray.</summary>
public interface IScreenRayProvider
{
    Ray ScreenPointToRay(Vector3 screenPoint);
}
