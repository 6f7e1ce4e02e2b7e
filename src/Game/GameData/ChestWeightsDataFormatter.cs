/*
 * Supplies the chest-specific parts, namely key names, item formatter, field access and
 * construction, to GroupedRecordFormatter.
 */
using Data;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="ChestWeightsData"/> as a map keyed by member names.</summary>
internal sealed class ChestWeightsDataFormatter : GroupedRecordFormatter<ChestWeightsData, ChestWeightData>
{
    public static readonly ChestWeightsDataFormatter Instance = new();

    /// <summary>
    /// These literals must stay as they are for existing data to be readable, even if the fields
    /// are renamed.
    /// </summary>
    public ChestWeightsDataFormatter()
        : base("ChestID"u8, "Weights"u8, ChestWeightDataFormatter.Instance)
    {
    }

    protected override string? IdOf(ChestWeightsData record) => record.ChestID;

    protected override ChestWeightData[]? ItemsOf(ChestWeightsData record) => record.Weights;

    protected override ChestWeightsData Create(string? id, ChestWeightData[]? items) => new(id, items);
}
