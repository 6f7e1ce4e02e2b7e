namespace Bulwark.Game.GameData;

/// <summary>The damage kind carried with every hit; a mob may resist one kind.</summary>
public enum StatusEffectType : byte
{
    None = 0,
    Kinetic = 1,
    Fire = 2,
    Acid = 3,
    Cold = 4,
    Electric = 5,
}
