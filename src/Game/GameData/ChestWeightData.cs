using Bulwark.Game.GameData;
using MessagePack;

namespace Data;

/// <summary>One row of a chest: a loot type with its guaranteed slots and draw weight.</summary>
[MessagePackFormatter(typeof(ChestWeightDataFormatter))]
public class ChestWeightData
{
    [SheetColumnName("LootType")]
    public ChestLootType LootType;

    /// <summary>Choice slots this row fills before any draw.</summary>
    [SheetColumnName("GuaranteedSlots")]
    public int GuaranteedSlots;

    /// <summary>Weight of this row in the draws for the remaining slots.</summary>
    [SheetColumnName("DropWeight")]
    public float DropWeight;

    public ChestWeightData()
    {
    }

    public ChestWeightData(ChestLootType lootType, int guaranteedSlots, float dropWeight)
    {
        LootType = lootType;
        GuaranteedSlots = guaranteedSlots;
        DropWeight = dropWeight;
    }
}
