/*
 * Pairs a preset ID with its array of levels; ID is computed from PresetId, so the lookup key
 * follows that field and is null when PresetId is.
 */
using Bulwark.Game.GameData;
using MessagePack;

namespace Data;

/// <summary>A preset of hero levels, chosen per level.</summary>
[MessagePackFormatter(typeof(HeroLevelsFormatter))]
public class HeroLevels : IGDID<string>
{
    [SheetColumnName("PresetId")]
    public string? PresetId;

    [DataGroupField]
    public HeroLevel[]? Levels;

    public HeroLevels()
    {
    }

    public HeroLevels(string? presetId, HeroLevel[]? levels)
    {
        PresetId = presetId;
        Levels = levels;
    }

    public string? ID => PresetId;
}
