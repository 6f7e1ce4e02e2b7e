using Bulwark.Game.Controllers;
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
}
