using Bulwark.Game.GameData;
using MessagePack;

namespace Data;

/// <summary>A chest: what a reward choice opened by it draws from.</summary>
[MessagePackFormatter(typeof(ChestWeightsDataFormatter))]
public class ChestWeightsData : IGDID<string>
{
    [SheetColumnName("ChestID")]
    public string? ChestID;

    [DataGroupField]
    public ChestWeightData[]? Weights;

    public ChestWeightsData()
    {
    }

    public ChestWeightsData(string? chestID, ChestWeightData[]? weights)
    {
        ChestID = chestID;
        Weights = weights;
    }

    public string? ID => ChestID;
}
