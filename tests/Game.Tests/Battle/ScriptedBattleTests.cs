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

    private void LaunchInHub()
    {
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

        Player.StartWaves();
        Assert.True(Player.Until(() => ResultShown(LevelCompleteStateView.FAIL_LOC), MISSION_SECONDS), "the base never fell");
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
        // Stand-in for the reward choice until it lands: the inventory gets what a first reward would give.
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
        Assert.True(Player.Until(() => Hub.LevelCompleteView!.SceneObject.ActiveInHierarchy, MISSION_SECONDS), "no result");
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
}
