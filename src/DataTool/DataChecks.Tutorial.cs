using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.GameData;
using Bulwark.Game.Locations;
using Bulwark.Game.Templates;

namespace Bulwark.DataTool;

public sealed partial class DataChecks
{
    /// <summary>The level the hub starts on the first start, which the first-time tutorial plays.</summary>
    public const string TUTORIAL_LEVEL_ID = "Level_00";

    /// <summary>The tutorial level's map as the game parses it; null when no map is at hand (its checks are skipped).</summary>
    public LocationData? TutorialMap;

    /// <summary>
    /// What the first-time tutorial needs of its level: the "O" wall fits its marked cell with every route kept, the
    /// hero's first level-up (whose reward choice hands over the wall) comes before the level is won, and the base
    /// cannot fall.
    /// </summary>
    private void CheckTutorialLevel()
    {
        if (Basic?.BaseBasicParams is { } baseParams && float.IsFinite(baseParams.MaxHP) && baseParams.MaxHP <= 0f)
            Add("BasicData", "BaseBasicParams", "MaxHP",
                $"must be above 0; the base would fall at the first hit, even on the tutorial level, where it keeps min(MaxHP, {BaseController.FTUE_BASE_MIN_HP})");
        CheckTutorialLevelUp();
        if (TutorialMap != null) CheckTutorialBlockCell(TutorialMap);
    }

    private void CheckTutorialLevelUp()
    {
        var level = Levels?.FirstOrDefault(l => l?.LevelID == TUTORIAL_LEVEL_ID);
        var preset = level == null ? null : HeroPresets?.FirstOrDefault(h => h?.PresetId == level.HeroLevelPreset);
        // A missing level row or preset is reported by the general checks.
        if (level == null || preset == null || Mobs == null) return;
        string presetRow = preset.PresetId ?? "?";
        var rows = preset.Levels ?? [];
        if (rows.Length < 2 || rows[1] == null)
        {
            Add("HeroLevels", presetRow, "Level", "has no level 1 row; the hero never levels up on the tutorial level, and the tutorial waits for that");
            return;
        }
        var first = rows[1];
        if (Chests != null && (string.IsNullOrEmpty(first.Reward) || !Chests.Any(c => c?.ChestID == first.Reward)))
            Add("HeroLevels", $"{presetRow}, level row 2", "Reward", "names no chest; the hero's first level-up must open the reward choice the tutorial waits for");

        var xpById = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var mob in Mobs)
            if (mob?.MobId != null) xpById[mob.MobId] = mob.XPValue;
        long available = 0;
        foreach (var wave in level.Waves ?? [])
        {
            if (wave?.MobID != null && xpById.TryGetValue(wave.MobID, out int xp)) available += (long)Math.Max(0, wave.MobsPerSpawn) * Math.Max(0, xp);
        }
        if (available < first.Experience)
            Add("LevelsData", TUTORIAL_LEVEL_ID, "Waves",
                $"the mobs give {available} experience but the hero's first level-up ({presetRow}) needs {first.Experience}; the tutorial waits for it");
    }

    /// <summary>Places the block unturned on the map's own grid and route network, as the tutorial's build step does.</summary>
    private void CheckTutorialBlockCell(LocationData map)
    {
        var cell = TutorialController.FtueBlockOrigin;
        string where = $"block '{TutorialController.FTUE_BLOCK_ID}' at {cell.X},{cell.Y} unturned";
        int kind = Array.FindIndex(TetrominoTemplates.Kinds, k => k.Letter == TutorialController.FTUE_BLOCK_ID);
        if (kind < 0)
        {
            Add("Locations", map.ID, "pixelMap", $"{where}: the game has no such block");
            return;
        }
        var cells = TetrominoTemplates.Kinds[kind].Cells;
        var shape = new GridShape(cells, cells.Length);
        var grid = new GridController();
        var paths = new LevelPathController(grid, grid);
        try
        {
            grid.Load(map, 1f);
            paths.LoadCurrentLocation(SceneObject.CreateDetached("TutorialCheckRoot").Transform);
        }
        catch (InvalidOperationException e)
        {
            Add("Locations", map.ID, "pixelMap", $"{where}: the level's routes cannot be built: {e.Message}");
            return;
        }
        if (!grid.CanPlaceWall(cell, shape, 0))
            Add("Locations", map.ID, "pixelMap", $"{where}: a cell is outside the grid, a wall, a spawn, the base or a no-build cell; the first-time tutorial builds it there");
        else if (!paths.CanPlaceWall(cell, shape, 0))
            Add("Locations", map.ID, "pixelMap", $"{where}: it would cut a spawn off the base; the first-time tutorial builds it there");
    }
}
