/*
 * Checks that the tower data, the templates built in code and the icons agree with each other, so
 * that a tower added in one place and forgotten in another is noticed. The constructor points the
 * global resource store at the repository's assets and loads the game data from it, and Dispose
 * resets the store for other tests. Tower IDs are the common key: they name the data record, the
 * icon and the projectile's weapon.
 */
using Bulwark.Engine.IO;
using Bulwark.Game.GameData;
using Bulwark.Game.Templates;
using Bulwark.Game.Tests.DataTool;
using Data;

namespace Bulwark.Game.Tests.Towers;

/// <summary>The shipped towers configuration against the shipped tower data.</summary>
public sealed class TowerConfigTests : IDisposable
{
    private readonly GameDataBase _game;

    public TowerConfigTests()
    {
        // Has to come before the load in the next statement, which reads through this store.
        Resources.Store = new FileResourceStore(Path.Combine(RepoPaths.Root, "assets", "Resources"));
        _game = GameDataBase.LoadFromResources(GameDataBase.GAME_DATA_ID)!;
    }

    public void Dispose() => Resources.ResetForTests();

    [Fact]
    public void EveryConfiguredTowerHasItsRecordTemplatesIconAndProjectile()
    {
        var data = new DataKeyArray<TowerData, string>(_game.GetData<TowerData[]>());
        int maxLevel = _game.GetData<BasicData>()!.TowersBattleLevels!.MaxLevel;
        var config = TowerTemplates.CreateTowersConfig();
        var projectiles = TowerTemplates.CreateProjectilesConfig().Projectiles.Select(p => p.WeaponID).ToHashSet();
        var icons = TowerTemplates.CreateCommonIcons();

        // Sorted lists are compared whole, so a missing, an extra and a doubled ID all fail.
        Assert.Equal(data.Keys.Order(), config.Towers.Select(t => t.ID).Order());
        foreach (var entry in config.Towers)
        {
            Assert.Equal(maxLevel, entry.Prefabs.Length);
            // Each level must cover as many cells as the first.
            Assert.All(entry.Prefabs, p => Assert.Equal(entry.Prefabs[0].CellCount, p.CellCount));
            Assert.True(icons.TryGetIcon(entry.ID, out _), entry.ID + " has no icon");
            bool cone = data[entry.ID].AttackType == TowerAttackType.Cone;
            // Cone towers are excused, as they need no projectile entry.
            Assert.True(cone || projectiles.Contains(entry.ID), entry.ID + " has no projectile");
        }
        foreach (var (letter, _, _) in BattleIcons.Blocks) Assert.True(icons.TryGetIcon(letter, out _), letter);
    }

    [Theory]
    [InlineData("MiniGun", 1)]
    [InlineData("Spinner", 1)]
    [InlineData("BigGun", 2)]
    [InlineData("Mortar", 4)]
    public void FootprintsAreOneCellOneByTwoAndTwoByTwo(string id, int cells)
    {
        for (int level = 1; level <= TowerTemplates.LEVELS; level++) Assert.Equal(cells, TowerTemplates.CreateTower(id, level).CellCount);
        // Valid indices end at cells - 1, so the count itself is the first one out of range.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => TowerTemplates.CreateTower(id, 1).GetCell(cells));
        Assert.Equal("index", e.ParamName);
        Assert.StartsWith("Tower cell index is out of range.", e.Message);
    }
}
