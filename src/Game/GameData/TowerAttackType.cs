namespace Bulwark.Game.GameData;

/// <summary>How a tower turns a shot into damage. Line and Chain have no strategy yet.</summary>
public enum TowerAttackType : byte
{
    SingleTarget = 0,
    Mortar = 1,
    Cone = 2,
    Line = 3,
    Chain = 4,
}
