using System.Numerics;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.View.UI.BottomPanel;
using Bulwark.Game.Save;
using Bulwark.Game.Tests.Hub;
using Bulwark.Game.View.UI;
using MessagePack;

namespace Bulwark.Game.Tests.Battle;

/// <summary>Whole missions played from the hub by mouse and keyboard alone, then checked on screen and in save.dat.</summary>
public sealed class ScriptedBattleTests : HubFixture
{
    private const float MISSION_SECONDS = 900f;

    private PlayerDriver Player = null!;

    protected override bool IsRewardChoiceOff => false;

    /// <summary>The game's random numbers for every scripted run, so a run plays the same each time.</summary>
    public const int SEED = 1;

    private void LaunchInHub()
    {
        World.Random.Reseed(SEED);
        WriteSave(new HubSnapshot { CurrentEnergy = 30, LastEnergyRefillTime = Start.Ticks, LastOpenedMissionIndex = 1 });
        Launch();
        Player = new PlayerDriver(World, Input, Scope);
        Assert.True(Hub.HubWindow!.IsOpen);
    }

    private T SavedRecord<T>(string key) where T : new()
    {
        var entries = new OrderedDictionary<string, byte[]>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(Path.Combine(Folder, SaveSystem.SAVE_FILE_NAME));
        Assert.True(SaveFile.TryDecode(bytes, SaveSettings.DefaultScrambleKey, entries, out var error), error);
        return entries.TryGetValue(key, out var raw) ? MessagePackSerializer.Deserialize<T>(raw, SaveSystem.SerializerOptions) : new T();
    }

    /// <summary>The error lines the game writes on a result, and nothing else.</summary>
    private string[] ResultErrors() => Errors().Where(BattleLog.IsExpected).Where(e => !BattleLog.IsMissingPiece(e)).ToArray();

    private string[] UnexpectedErrors() => Errors().Where(e => !BattleLog.IsExpected(e)).ToArray();

    /// <summary>Drags an item onto a cell, turns it, and confirms it; it must stand there afterwards.</summary>
    private void Place(string item, GridPosition cell, int turns = 0)
    {
        Player.Drag(item, cell);
        for (int i = 0; i < turns; i++) Player.Turn();
        // The route check runs over a few frames.
        Player.Frames(10);
        Player.Placement.TryGetDragPosition(out var at);
        Assert.True(Player.Placement.CanPlaceDrag, $"{item} cannot stand at {cell} (held at {at})");
        Player.Confirm();
        Assert.Equal(BottomPanelController.PlacementState.None, Player.Placement.State);
    }

    private bool ResultShown(string caption) => Hub.LevelCompleteView!.SceneObject.ActiveInHierarchy && Hub.LevelCompleteView.CaptionKey == caption;

    [Fact]
    public void MissionOneWithNothingPlacedIsLostShowsTheDefeatAndGoesBackToTheHubNotWon()
    {
        LaunchInHub();
        Player.Click(Hub.HubWindow!.StartMissionButton!);
        Assert.Equal(1, Hub.CurrentMissionIndex);
        Assert.NotNull(Level.CurrentLocation);
        Player.TakeRewards();

        Player.StartWaves();
        Assert.True(Player.PlayUntil(() => ResultShown(LevelCompleteStateView.FAIL_LOC), MISSION_SECONDS), "the base never fell");
        Assert.True(Resolve<BattleStateController>(Scope).IsDefeated);

        Assert.True(Player.Until(() => Hub.HubWindow.IsOpen, 5f), "the hub did not come back");
        Assert.Null(Level.CurrentLocation);
        Player.Frames(30);
        Assert.True(SaveSystem.SaveSync());
        var saved = SavedRecord<HubSnapshot>(HubController.HUB_SAVE_KEY);
        Assert.Equal(1, saved.LastOpenedMissionIndex);
        Assert.Equal(25, saved.CurrentEnergy);
        Assert.Empty(UnexpectedErrors());
        Assert.Equal([BattleLog.LOST], ResultErrors());
    }

    [Fact]
    public void MissionOneWithTwoWallsAndTowersBesideTheBaseIsWonAndSaveDatRecordsTheWinAndTheEnergy()
    {
        LaunchInHub();
        Player.Click(Hub.HubWindow!.StartMissionButton!);
        Assert.Equal(1, Hub.CurrentMissionIndex);
        // The mission's start reward opens the choice at once: the player takes a card for every chest.
        var picked = Player.TakeRewards();
        Assert.NotEmpty(picked);
        foreach (var item in picked) Assert.True(Player.Placement.BottomPanelView.TryGetEntityRect(item, out _), $"the picked {item} is not in the inventory");
        // The cards are drawn at random; the recipe's own items are put in beside them.
        foreach (var item in new[] { "L", "I", "MiniGun", "MiniGun", "MiniGun", "MiniGun", "MiniGun", "MiniGun" }) Resolve<IAddItems>(Scope).AddItem(item);
        Player.Frames(2);

        Place("L", new GridPosition(2, 4), turns: 1);
        Place("I", new GridPosition(7, 3));
        Place("MiniGun", new GridPosition(7, 3));
        Place("MiniGun", new GridPosition(7, 4));
        Place("MiniGun", new GridPosition(2, 5));
        Place("MiniGun", new GridPosition(3, 5));
        // The same kind dropped on a tower raises its level.
        Place("MiniGun", new GridPosition(7, 3));
        Place("MiniGun", new GridPosition(2, 5));
        var placement = Resolve<BottomPanelController>(Scope);
        Assert.Equal(BottomPanelController.PlacementState.None, placement.State);
        Assert.Equal(2, placement.InstalledBlocksCount);
        Assert.Equal(4, Resolve<TowersController>(Scope).InstalledTowersCount);

        Player.StartWaves();
        Player.Steer(new Vector2(1f, 0f), 1f);
        Player.Steer(new Vector2(-1f, 1f), 1f);
        Assert.True(Player.PlayUntil(() => Hub.LevelCompleteView!.SceneObject.ActiveInHierarchy, MISSION_SECONDS), "no result");
        var mobs = Resolve<MobsController>(Scope);
        Assert.True(LevelCompleteStateView.WIN_LOC == Hub.LevelCompleteView!.CaptionKey, $"lost in wave {mobs.CurrentWaveIndex} after {Player.FramesPlayed / 30} s with {mobs.Spawner!.ActiveCount} mobs up");

        Assert.True(Player.Until(() => Hub.HubWindow.IsOpen, 5f), "the hub did not come back");
        Player.Frames(30);
        Assert.True(SaveSystem.SaveSync());
        var saved = SavedRecord<HubSnapshot>(HubController.HUB_SAVE_KEY);
        Assert.Equal(2, saved.LastOpenedMissionIndex);
        Assert.Equal(25, saved.CurrentEnergy);
        Assert.Empty(UnexpectedErrors());
        Assert.Equal([BattleLog.WIN], ResultErrors());
    }

    /// <summary>
    /// A plain recipe for the first missions: MiniGuns on the fixed walls nearest the base, each raised to level 3.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 4)]
    [InlineData(3, 8)]
    [InlineData(4, 10)]
    [InlineData(5, 10)]
    public void TheFirstFiveMissionsAreWonByMiniGunsOnTheWallsNearestTheBase(int mission, int towers)
    {
        World.Random.Reseed(SEED);
        WriteSave(new HubSnapshot { CurrentEnergy = 30, LastEnergyRefillTime = Start.Ticks, LastOpenedMissionIndex = mission, LastSelectedMissionIndex = mission - 1 });
        Launch();
        Player = new PlayerDriver(World, Input, Scope);
        Player.Click(Hub.HubWindow!.StartMissionButton!);
        Assert.Equal(mission, Hub.CurrentMissionIndex);
        Player.TakeRewards();
        var grid = Resolve<GridController>(Scope);
        var basis = grid.BaseArea;
        var centre = new Vector2(basis.X + basis.Width * 0.5f, basis.Y + basis.Height * 0.5f);
        var cells = new List<GridPosition>();
        for (int x = 0; x < grid.Width; x++)
            for (int y = 0; y < grid.Height; y++)
                if (grid.CanPlaceTower(new GridPosition(x, y), 1, 1)) cells.Add(new GridPosition(x, y));
        var nearest = cells.OrderBy(c => Vector2.DistanceSquared(new Vector2(c.X + 0.5f, c.Y + 0.5f), centre)).Take(towers).ToArray();
        for (int i = 0; i < towers * 3; i++) Resolve<IAddItems>(Scope).AddItem("MiniGun");
        Player.Frames(2);
        for (int level = 0; level < 3; level++)
            foreach (var cell in nearest) Place("MiniGun", cell);

        Player.StartWaves();
        Assert.True(Player.PlayUntil(() => Hub.LevelCompleteView!.SceneObject.ActiveInHierarchy, MISSION_SECONDS), "no result");
        var mobs = Resolve<MobsController>(Scope);
        Assert.True(LevelCompleteStateView.WIN_LOC == Hub.LevelCompleteView!.CaptionKey, $"mission {mission} lost in wave {mobs.CurrentWaveIndex} after {Player.FramesPlayed / 30} s");
        Assert.Empty(UnexpectedErrors());
    }
}
