/// <summary>What one row of a chest yields in a reward choice.</summary>
public enum ChestLootType : byte
{
    None = 0,
    Blocks = 1,
    Towers = 2,
    Buffs = 3,
}
