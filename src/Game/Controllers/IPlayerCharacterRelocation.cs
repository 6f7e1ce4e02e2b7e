using System.Numerics;

namespace Bulwark.Game.Controllers;

/// <summary>Moves the hero off a wall that was placed over it.</summary>
public interface IPlayerCharacterRelocation
{
    /// <summary>The hero glides to the position, given in the level runtime root's space.</summary>
    void MoveToLocalPosition(Vector3 localPosition);
}
