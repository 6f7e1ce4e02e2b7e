/*
 * Checks the audio controller through what a recording device was asked to play and through the
 * volumes of the view's sources. Tests first prepare files where needed, then call StartAudio,
 * which builds the controller and sets Audio, View and Scope. Step and StepFor move time on, which
 * drives throttling and music fades. Volumes are also followed into the save file and back.
 */
using Bulwark.Engine.Logging;
using Bulwark.Game.Audio;
using Bulwark.Game.Controllers;
using Bulwark.Game.Save;

namespace Bulwark.Game.Tests.Audio;

public sealed class AudioControllerTests : AudioFixture
{
    [Fact]
    public void RepeatedEffectsAreThrottledByFrameAndByTime()
    {
        StartAudio();

        // Never played before: accepted even at time 0.
        Audio.PlayBlockRotate();
        Audio.PlayBlockRotate();
        Audio.PlayBlockRotate();
        Assert.Equal(1, Device.Count(AudioKeys.BLOCK_ROTATE));

        // After 0.04 seconds the repeat is still refused. At 0.06 it passes, so the wait is
        // measured from the last accepted play and not from the refused one.
        Step(0.04);
        Audio.PlayBlockRotate();
        Assert.Equal(1, Device.Count(AudioKeys.BLOCK_ROTATE));

        Step(0.02);
        Audio.PlayBlockRotate();
        Assert.Equal(2, Device.Count(AudioKeys.BLOCK_ROTATE));

        // Another name has its own throttle.
        Audio.PlayBlockPlace();
        Assert.Equal(1, Device.Count(AudioKeys.BLOCK_PLACE));
    }

    [Fact]
    public void RotatingListsPlayTheirClipsInTurnAndTwoDeathsInOneFrameBothSound()
    {
        StartAudio();
        // Five clips and six shots, so the sixth wraps round to the first. The 0.1 second steps
        // keep the throttle out of the way.
        for (int i = 0; i < 6; i++)
        {
            Audio.PlayTowerShoot(AudioController.TOWER_MINIGUN_ID);
            Step(0.1);
        }
        Audio.PlayMobDeath();
        // Two deaths in one frame both sound because the rotation gives them different clips.
        Audio.PlayMobDeath();
        // This shot adds nothing to the expected list of eight plays.
        Audio.PlayTowerShoot("Spinner");

        Assert.Equal(
            [AudioKeys.TOWER_MINIGUN_SHOOT1, AudioKeys.TOWER_MINIGUN_SHOOT2, AudioKeys.TOWER_MINIGUN_SHOOT3, AudioKeys.TOWER_MINIGUN_SHOOT4,
             AudioKeys.TOWER_MINIGUN_SHOOT5, AudioKeys.TOWER_MINIGUN_SHOOT1, AudioKeys.MONSTER_DEATH1, AudioKeys.MONSTER_DEATH2],
            Device.Plays.Select(p => p.Clip));
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(0.25f, 0.25f)]
    public void AVolumeIsClampedStoredAndSavedOnce(float requested, float stored)
    {
        // The counter replaces the save request only once the controller is up, so only saves
        // caused by the test are counted.
        StartAudio();

        Audio.MusicVolume = requested;

        Assert.Equal(stored, Audio.MusicVolume);
        Assert.Equal(1, SaveRequests);
        // The source plays at the user volume times the music mix of 0.55: a setting of 0.25 gives
        // 0.1375.
        Assert.Equal(stored * 0.55f, View.MusicSource!.Volume, 4);
    }

    [Fact]
    public void EffectsFollowTheirUserVolume()
    {
        StartAudio();
        Audio.SoundsVolume = 0.5f;
        Audio.TowersVolume = 0.2f;

        Audio.PlayHeroSlash();
        Audio.PlayTowerImpact(AudioController.TOWER_MORTAR_ID);
        // This impact has no entry in the expected list, so it must start no voice.
        Audio.PlayTowerImpact(AudioController.TOWER_BIGGUN_ID);

        var sfxMix = View.SFXSource!.Volume;
        // The slash follows the sounds volume and the mortar the towers volume, both multiplied by
        // the source's own level.
        Assert.Equal([(AudioKeys.PLAYER_HERO_SLASH, 0.5f * sfxMix), (AudioKeys.TOWER_MORTAR_IMPACT, 0.2f * sfxMix)],
            Device.Plays.Select(p => (p.Clip, p.Volume)));
    }

    [Fact]
    public void AStoredNilVolumeRecordBecomesDefaultsAndChangesReachTheFile()
    {
        // 0xC0 is nil in MessagePack: the key is present but holds no snapshot. The file has to be
        // in place before StartAudio reads it.
        var table = new OrderedDictionary<string, byte[]> { [AudioController.AUDIO_SAVE_KEY] = [0xC0] };
        File.WriteAllBytes(Path.Combine(Folder, SaveSystem.SAVE_FILE_NAME), SaveFile.Encode(table, SaveSettings.DefaultScrambleKey));
        StartAudio();
        Assert.Equal(1f, Audio.SoundsVolume);

        Audio.SoundsVolume = 0.3f;
        Assert.True(SaveSystem.SaveSync());

        // Dropping the static state forces the next read to come from the file instead of from
        // memory.
        SaveSystem.ResetForTests();
        SaveSystem.Init(Folder);
        var reread = new Save<AudioSnapshot>(AudioController.AUDIO_SAVE_KEY, null);
        Assert.Equal(0.3f, reread.Data.SoundsVolume);
    }

    [Fact]
    public void AnEditedSaveWithBadVolumesIsClamped()
    {
        // The setter is bypassed here, so the limits must also be applied on loading: NaN becomes
        // 0, 4 becomes 1 and -1 becomes 0.
        var bad = new AudioSnapshot { MusicVolume = float.NaN, SoundsVolume = 4f, TowersVolume = -1f };
        var table = new OrderedDictionary<string, byte[]>
        {
            [AudioController.AUDIO_SAVE_KEY] = MessagePack.MessagePackSerializer.Serialize(bad, SaveSystem.SerializerOptions),
        };
        File.WriteAllBytes(Path.Combine(Folder, SaveSystem.SAVE_FILE_NAME), SaveFile.Encode(table, SaveSettings.DefaultScrambleKey));

        StartAudio();

        Assert.Equal((0f, 1f, 0f), (Audio.MusicVolume, Audio.SoundsVolume, Audio.TowersVolume));
    }

    [Fact]
    public void TheSpinnerLoopStartsOnceAndLoopsStopWithTheLevel()
    {
        StartAudio();
        Audio.PlayTowerPlace(AudioController.TOWER_SPINNER_ID);
        // Long enough to get past the effect throttle, so the single play below shows that a
        // running loop is not started again.
        Step(0.2);
        Audio.PlayTowerPlace(AudioController.TOWER_SPINNER_ID);
        Audio.PlayHeroWalking();
        Audio.PlayHeroWalking();

        Assert.Equal(1, Device.Count(AudioKeys.TOWER_SPINNER_WORKING));
        Assert.Equal(1, Device.Count(AudioKeys.PLAYER_HERO_WALKING));
        Assert.True(Device.Plays.Single(p => p.Clip == AudioKeys.TOWER_SPINNER_WORKING).Loop);
        Assert.True(Audio.IsTowerSpinnerPlaying && Audio.IsHeroWalkingPlaying);

        Audio.LevelCompleted();
        Assert.False(Audio.IsTowerSpinnerPlaying || Audio.IsHeroWalkingPlaying);
        // No time passes between these calls, so starting the walking loop again after a stop does
        // not wait for a throttle.
        Audio.PlayHeroWalking();
        Audio.LevelUnloaded();
        Assert.False(Audio.IsHeroWalkingPlaying);

        Audio.PlayHeroWalking();
        Assert.True(Audio.IsHeroWalkingPlaying);
        // One start before the level was completed, one after it and one after the unload; the
        // repeated call while walking added none.
        Assert.Equal(3, Device.Count(AudioKeys.PLAYER_HERO_WALKING));
    }

    [Fact]
    public void AMusicChangeFadesDownThenUpOnUnscaledTime()
    {
        StartAudio();
        // Game time stands still from here on, so only a fade driven by unscaled time can finish.
        World.Clock.TimeScale = 0f;
        var music = View.MusicSource!;
        float target = 0.55f;
        Audio.PlayHubMusic();
        StepFor(1.0);
        Assert.Equal(AudioKeys.MUSIC_HUB, music.Clip!.Name);
        Assert.Equal(target, music.Volume, 4);
        Assert.False(Audio.IsMusicFading);

        Audio.PlayLevelMusic();
        // At 0.4 seconds the old clip is still fading out. By 0.9 the new one has taken over, and
        // by 1.7 it is back at full level.
        StepFor(0.4);
        Assert.Equal(AudioKeys.MUSIC_HUB, music.Clip!.Name);
        Assert.InRange(music.Volume, 0.05f, target * 0.6f);
        StepFor(0.5);
        Assert.Equal(AudioKeys.MUSIC_LEVEL, music.Clip!.Name);
        Assert.True(music.Loop);
        StepFor(0.8);
        Assert.Equal(target, music.Volume, 4);
        Assert.False(Audio.IsMusicFading);
    }

    [Fact]
    public void AVolumeChangeDuringAMusicFadeIsWhereTheFadeEnds()
    {
        StartAudio();
        Audio.PlayLevelMusic();
        StepFor(0.3);

        // Changed in mid fade: the fade must end at the new level of 0 and not at the 0.55 it was
        // heading for.
        Audio.MusicVolume = 0f;
        StepFor(1.0);

        Assert.Equal(0f, View.MusicSource!.Volume);
        // Zero volume silences the music but does not stop it.
        Assert.True(View.MusicSource.IsPlaying);
    }

    [Fact]
    public void AMissingClipWarnsPerRequestAndPlaysNothing()
    {
        // The fixture has already copied the clips, so this one is removed before the controller
        // starts.
        File.Delete(Path.Combine(Folder, AudioController.AUDIO_RESOURCES_PATH, AudioKeys.UI_BUTTON_CLICK + ".wav"));
        StartAudio();

        Audio.PlayButtonClick();
        Audio.PlayButtonClick();
        Step(0.1);
        Audio.PlayButtonClick();

        Assert.Equal(0, Device.Count(AudioKeys.UI_BUTTON_CLICK));
        // Three requests give two warnings, because the second falls in the same frame as the
        // first and is throttled before the clip is looked up.
        Assert.Equal(2, LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == "Audio clip not found: " + AudioKeys.UI_BUTTON_CLICK));
    }

    [Fact]
    public void DisposeStopsTheLoopsAndClearsTheInstance()
    {
        StartAudio();
        Assert.Same(Audio, AudioController.Instance);
        Audio.PlayHeroWalking();

        Scope.SceneObject.SetActive(false);
        Bulwark.Engine.Scene.SceneObject.Destroy(Scope.SceneObject);
        // A frame passes before the checks. Audio still refers to the controller, so its loop
        // state can be read after the scope is gone.
        Step(0.1);

        Assert.Null(AudioController.Instance);
        Assert.False(Audio.IsHeroWalkingPlaying);
    }
}
