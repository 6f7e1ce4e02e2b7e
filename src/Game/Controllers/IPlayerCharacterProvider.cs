using System.Numerics;

namespace Bulwark.Game.Controllers;

/// <summary>What the battle needs to know of the hero: where it stands, its body radius, whether it is alive.</summary>
public interface IPlayerCharacterProvider
{
    /// <summary>Position in the level runtime root's space (world space when no root is set).</summary>
    Vector3 LocalPosition { get; }

    /// <summary>Body radius, for walls and mob reach.</summary>
    float CharacterHalfRadius { get; }

    /// <summary>Loaded in a level and alive.</summary>
    bool IsLoaded { get; }

    void DealDamage(float damage);

    float CharacterHP { get; }
}
