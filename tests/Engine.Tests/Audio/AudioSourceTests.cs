/*
 * Tests the playback rules of an audio source without a sound device. No backend is installed, so
 * the system falls back to silence and clips are timed by the world's steps alone. Source builds a
 * speaker, Clip makes a clip of a given length, and Frames advances the world in 0.1 s steps. A
 * log sink attached for each test lets warnings be counted.
 */
using Bulwark.Engine.Audio;
using Bulwark.Engine.Core;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private const double FRAME = 0.1;

    private readonly World _world = new();
    private readonly CaptureLogSink _log = new();
    private readonly IDisposable _sink;

    public AudioSourceTests()
    {
        // The sink goes into the engine-wide log, so Dispose has to take it out again or it would
        // keep receiving messages from later tests.
        _sink = EngineLog.AddSink(_log);
    }

    public void Dispose()
    {
        _sink.Dispose();
        _world.Dispose();
    }

    // Header facts only: the silent backend never opens the file.
    internal static AudioClip Clip(string name, float seconds) => new(name, name + ".wav", 1, 1000, (long)Math.Round(seconds * 1000));

    private AudioSource Source(AudioClip? clip = null, bool playOnAwake = false)
    {
        // The component is enabled as soon as it is added, before either property is set, so a
        // source made here does not start by itself even with playOnAwake true.
        var obj = new SceneObject("speaker");
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = playOnAwake;
        source.Clip = clip;
        return source;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _world.Step(FRAME);
    }

    [Fact]
    public void SilentBackendWarnsOnceAndTimesTheClipOnUnscaledTime()
    {
        var source = Source(Clip("hit", 1f));
        _world.Clock.TimeScale = 0f;

        source.Play();
        // Checks sit one frame either side of the end, at 0.9 s and 1.1 s, because repeated sums
        // of 0.1 need not land exactly on 1.
        Frames(9);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.9f, source.Time, 3);
        Frames(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        // A replay, a one-shot and a second source still leave a single warning: it is given once
        // for the silent system, not per sound.
        source.Play();
        source.PlayOneShot(Clip("other", 0.2f));
        Source(Clip("x", 1f)).Play();
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        Assert.True(AudioSystem.Of(_world).IsSilent);
    }

    /// <summary>
    /// Length is clip length divided by pitch: at pitch 2 the 1 s clip lasts 0.5 s, or five frames,
    /// so it plays at frame 4 and is over at frame 6.
    /// </summary>
    [Theory]
    [InlineData(1f, 9, 11)]
    [InlineData(2f, 4, 6)]
    [InlineData(0.5f, 19, 21)]
    public void PitchScalesHowLongTheClipLasts(float pitch, int stillPlaying, int ended)
    {
        var source = Source(Clip("hit", 1f));
        source.Pitch = pitch;
        source.Play();
        Frames(stillPlaying);
        Assert.True(source.IsPlaying);
        Frames(ended - stillPlaying);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void LoopWrapsAndKeepsPlayingUntilTurnedOff()
    {
        var source = Source(Clip("music", 0.5f));
        source.Loop = true;
        source.Play();
        Frames(12);
        Assert.True(source.IsPlaying);
        // 1.2 s is two full rounds of 0.5 s plus 0.2 s.
        Assert.Equal(0.2f, source.Time, 3);

        source.Loop = false;
        // From 0.2 s, four more frames pass the 0.5 s end, and without the loop the clip stops
        // there.
        Frames(4);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PauseHoldsThePositionAndStopEndsEverything()
    {
        var source = Source(Clip("music", 1f));
        source.Play();
        source.PlayOneShot(Clip("shot", 1f));
        Frames(3);
        source.Pause();
        // Two seconds would outlast both 1 s sounds, so the unchanged time and one-shot count show
        // that pausing freezes one-shots as well as the clip.
        Frames(20);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.3f, source.Time, 3);
        Assert.Equal(1, source.OneShotCount);

        source.UnPause();
        Frames(2);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, AudioSystem.Of(_world).ActiveSourceCount);
    }

    [Fact]
    public void OneShotsOverlapAndEndIndependently()
    {
        // There is no main clip, so here IsPlaying depends on the one-shots alone.
        var source = Source();
        var shortClip = Clip("short", 0.25f);
        source.PlayOneShot(shortClip);
        source.PlayOneShot(shortClip, 0.5f);
        source.PlayOneShot(Clip("long", 0.65f));
        Frames(1);
        source.PlayOneShot(shortClip);
        Assert.Equal(4, source.OneShotCount);

        Frames(2); // 0.3 s: the first two short ones are over
        Assert.Equal(2, source.OneShotCount);
        Frames(1); // 0.4 s: the late short one is over
        Assert.Equal(1, source.OneShotCount);
        Assert.True(source.IsPlaying);
        // The total reaches 0.7 s, past the 0.65 s of the long clip.
        Frames(3);
        Assert.Equal(0, source.OneShotCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShotsDoNotDisturbTheClip()
    {
        var source = Source(Clip("music", 1f));
        source.Play();
        Frames(2);
        source.PlayOneShot(Clip("shot", 0.1f));
        Frames(2);
        Assert.Equal(0, source.OneShotCount);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Time, 3);
    }

    [Fact]
    public void MissingClipsAndInactiveSourcesPlayNothingWithoutThrowing()
    {
        var source = Source();
        source.Play();
        source.PlayOneShot(null);
        Frames(1);
        Assert.False(source.IsPlaying);

        source.Clip = Clip("hit", 1f);
        // Playing on an inactive object is refused with a warning that names the object, while a
        // missing clip above is simply ignored.
        source.SceneObject.SetActive(false);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(_log.Contains(LogLevel.Warning, "inactive audio source of 'speaker'"));

        // A detached object belongs to no running scene, so its source must not start either.
        var template = SceneObject.CreateDetached("template").AddComponent<AudioSource>();
        template.Clip = Clip("hit", 1f);
        template.Play();
        Assert.False(template.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeRestartsOnEveryActivationAndDisableStops()
    {
        var clip = Clip("hum", 1f);
        var source = Source(clip, playOnAwake: true);
        Assert.False(source.IsPlaying); // the clip came after the enable

        var obj = new SceneObject("speaker2");
        // Deactivating first lets the clip be set before the source is enabled, so activation
        // finds something to play.
        obj.SetActive(false);
        var auto = obj.AddComponent<AudioSource>();
        auto.Clip = clip;
        obj.SetActive(true);
        Assert.True(auto.IsPlaying);
        Frames(5);
        obj.SetActive(false);
        Assert.False(auto.IsPlaying);
        // Reactivation starts again from 0 rather than resuming at 0.5 s.
        obj.SetActive(true);
        Assert.True(auto.IsPlaying);
        Assert.Equal(0f, auto.Time);
    }

    [Fact]
    public void ChangingTheClipStopsTheOldOne()
    {
        var source = Source(Clip("a", 1f));
        source.Play();
        // Assigning another clip stops playback and does not start the new one; that takes another
        // Play.
        source.Clip = Clip("b", 1f);
        Assert.False(source.IsPlaying);
    }
}
