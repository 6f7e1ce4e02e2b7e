namespace Bulwark.Game.View;

/// <summary>The kind of a loot template: the pool it returns to and the reward it gives.</summary>
public enum LootType : byte
{
    XPSphere = 0,
    LootChest = 1,
}
