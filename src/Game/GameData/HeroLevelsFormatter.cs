/*
 * Supplies the key names, the item formatter and the field access that GroupedRecordFormatter
 * needs; the base does the reading and writing, so a HeroLevels map holds ID, PresetId and Levels,
 * in that order.
 */
using Data;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="HeroLevels"/> as a map keyed by member names.</summary>
internal sealed class HeroLevelsFormatter : GroupedRecordFormatter<HeroLevels, HeroLevel>
{
    public static readonly HeroLevelsFormatter Instance = new();

    public HeroLevelsFormatter()
        : base("PresetId"u8, "Levels"u8, HeroLevelFormatter.Instance)
    {
    }

    protected override string? IdOf(HeroLevels record) => record.PresetId;

    protected override HeroLevel[]? ItemsOf(HeroLevels record) => record.Levels;

    protected override HeroLevels Create(string? id, HeroLevel[]? items) => new(id, items);
}
