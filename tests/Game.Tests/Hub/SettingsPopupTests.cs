/*
 * Tests the in-game settings popup: its sound switches, the pause it holds, and its Restart, Close
 * and Hub buttons. A test writes a save, launches and presses Play through LaunchInMission, then
 * usually opens the popup with the pause button and checks audio, time or hub state. The popup,
 * time controller and audio are resolved from the running scope, so LaunchInMission has to come
 * first.
 */
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.Analytics;
using Bulwark.Game.Save;
using Bulwark.Game.Scenes;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.Time;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Tests.Hub;

public sealed class SettingsPopupTests : HubFixture
{
    private SettingsPopup Popup => Resolve<SettingsController>(Scope).Popup!;

    private TimeController Time => Resolve<TimeController>(Scope);

    /// <summary>In mission 1 with the given saved volumes, through Play.</summary>
    private void LaunchInMission(float music = 1f, float sounds = 1f, float towers = 1f)
    {
        // The save must be on disk before Launch. With the tutorial marked done the game starts in
        // the hub, where Play can be clicked; Play takes 5 of the 30 energy.
        FixedSave.Write(Folder,
            (HubController.HUB_SAVE_KEY, new HubSnapshot { CurrentEnergy = 30, LastEnergyRefillTime = Start.Ticks, LastOpenedMissionIndex = 3 }),
            (TutorialController.SAVE_KEY, TutorialDone()),
            (AudioController.AUDIO_SAVE_KEY, new AudioSnapshot { MusicVolume = music, SoundsVolume = sounds, TowersVolume = towers }));
        Launch();
        Click(Hub.HubWindow!.StartMissionButton!);
    }

    /// <summary>Clicks the pause button and waits for the popup to grow in, as a player would before aiming.</summary>
    private void OpenWithThePauseButton()
    {
        Click(Resolve<TopPanelView>(Scope)._pauseButton!);
        StepSeconds(0.4f);
    }

    [Fact]
    public void SavedVolumesShowAsSwitchesAndShowingThemWritesNothing()
    {
        LaunchInMission(music: 0.4f, sounds: 0f, towers: 1f);
        var audio = Resolve<IAudio>(Scope);

        Assert.True(Popup.MusicToggle!.IsOn);
        Assert.False(Popup.SoundToggle!.IsOn);
        Assert.True(Popup.TowerSoundsToggle!.IsOn);
        // A switch knows just on and off, so 0.4 shows as on. Had showing it fired a change, music
        // would now be 1.
        Assert.Equal((0.4f, 0f, 1f), (audio.MusicVolume, audio.SoundsVolume, audio.TowersVolume));
    }

    [Fact]
    public void TurningMusicOffAndOnGivesFullVolume()
    {
        LaunchInMission(music: 0.4f);
        var audio = Resolve<IAudio>(Scope);
        OpenWithThePauseButton();

        Click(Popup.MusicToggle!);
        Assert.Equal(0f, audio.MusicVolume);
        // Switching back on gives 1, not the saved 0.4: the earlier level isn't remembered.
        Click(Popup.MusicToggle!);
        Assert.Equal(1f, audio.MusicVolume);
    }

    [Fact]
    public void ThePopupPausesWhileOpenAndResumesWhenClosedOrReplaced()
    {
        LaunchInMission();

        OpenWithThePauseButton();
        Assert.True(Popup.IsOpen);
        Assert.Contains(TimePauseOwner.Settings, Time.PauseOwners);
        Assert.Equal(0f, Time.CurrentTimeScale);

        Click(Popup.CloseButton!);
        StepSeconds(0.5f);
        Assert.False(Popup.IsOpen);
        Assert.DoesNotContain(TimePauseOwner.Settings, Time.PauseOwners);

        OpenWithThePauseButton();
        Assert.Contains(TimePauseOwner.Settings, Time.PauseOwners);
        // Opening the hub window closes the popup from outside, and its pause must go with it.
        Hub.HubWindow!.Open();
        Assert.False(Popup.IsOpen);
        Assert.DoesNotContain(TimePauseOwner.Settings, Time.PauseOwners);
    }

    [Fact]
    public void RestartDropsEveryPauseAndReloadsTheLevelForFree()
    {
        LaunchInMission();
        // A second owner besides Settings: if Restart released the popup's own pause alone, Defeat
        // would remain in PauseOwners.
        Time.Pause(TimePauseOwner.Defeat);
        OpenWithThePauseButton();

        Click(Popup.RestartButton!);

        Assert.False(Popup.IsOpen);
        Assert.Empty(Time.PauseOwners);
        Assert.Equal(1f, Time.CurrentTimeScale);
        Assert.True(Hub.IsMissionRunning);
        Assert.NotNull(Level.CurrentLocation);
        // 30 saved minus 5 for Play; a second charge on restart would leave 20.
        Assert.Equal(25, Hub.CurrentEnergy);
        Assert.Empty(Events(MainEvents.LEVEL_WINRATE));
    }

    [Fact]
    public void BackToMissionsDropsEveryPauseAndOpensTheHub()
    {
        LaunchInMission();
        Time.Pause(TimePauseOwner.Defeat);
        OpenWithThePauseButton();

        Click(Popup.HubButton!);

        Assert.False(Popup.IsOpen);
        Assert.Empty(Time.PauseOwners);
        Assert.Null(Level.CurrentLocation);
        Assert.True(Hub.HubWindow!.IsOpen);
    }

    [Fact]
    public void TheVersionIsTheInformationalOne()
    {
        LaunchInMission();

        Assert.Equal("Version: 1.2.3", Popup.VersionText);
    }
}
