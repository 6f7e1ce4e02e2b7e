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

    /// <summary>
    /// Run A: a MiniGun from the start reward on the fixed wall right of the base, then an L and an I wall beside the
    /// base as the hero's level-ups bring them, a BigGun standing up the I and MiniGuns on the L; a second tower of a
    /// kind dropped on the first raises it.
    /// </summary>
    public static readonly PlanStep[] RunA =
    [
        new("MiniGun", new GridPosition(7, 6)),
        new("L", new GridPosition(2, 4), Turns: 1),
        new("I", new GridPosition(7, 3)),
        new("BigGun", new GridPosition(7, 3)),
        new("MiniGun", new GridPosition(2, 5)),
        new("MiniGun", new GridPosition(7, 6)),
        new("BigGun", new GridPosition(7, 3)),
        new("MiniGun", new GridPosition(3, 5)),
    ];

    [Fact]
    public void MissionOneWithTwoWallsAndTowersBesideTheBaseIsWonAndSaveDatRecordsTheWinAndTheEnergy()
    {
        LaunchInHub();
        Player.Click(Hub.HubWindow!.StartMissionButton!);
        Assert.Equal(1, Hub.CurrentMissionIndex);
        var recipe = new RecipePlayer(Player, RunA);
        // The mission's start reward opens the choice at once: the player reads the cards and takes the tower.
        Assert.True(Player.Until(() => Player.IsChoosing, 2f), "no start reward");
        recipe.ChooseAndBuild();
        Assert.Equal(["MiniGun"], recipe.Taken);
        Assert.Equal(1, Resolve<TowersController>(Scope).InstalledTowersCount);

        Player.StartWaves();
        Player.Steer(new Vector2(1f, 0f), 1f);
        Player.Steer(new Vector2(-1f, 1f), 1f);
        Assert.True(recipe.PlayUntil(() => Hub.LevelCompleteView!.SceneObject.ActiveInHierarchy, MISSION_SECONDS), "no result");
        var mobs = Resolve<MobsController>(Scope);
        Assert.True(LevelCompleteStateView.WIN_LOC == Hub.LevelCompleteView!.CaptionKey, $"lost in wave {mobs.CurrentWaveIndex} after {Player.FramesPlayed / 30} s; taken {string.Join(" ", recipe.Taken)}");
        // Every card the hero's level-ups brought was read, clicked and built: two walls and towers on them.
        Assert.True(recipe.Placed >= 4, $"only {recipe.Placed} of the plan built; taken {string.Join(" ", recipe.Taken)}");
        Assert.Equal(2, Resolve<BottomPanelController>(Scope).InstalledBlocksCount);
        Assert.True(Resolve<TowersController>(Scope).InstalledTowersCount >= 1);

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
