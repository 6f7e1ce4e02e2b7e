using Bulwark.Engine.Audio;
using Bulwark.Engine.Core;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private static AudioClip Clip(float seconds) => new("beep", "beep.wav", 1, 1000, (long)(seconds * 1000));

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _world.Step(0.1);
    }

    [Fact]
    public void TheNullBackendKeepsTimeSoSoundsEndAfterTheirLength()
    {
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = Clip(0.35f);
        source.Play();
        Assert.True(source.IsPlaying);
        Frames(3);
        Assert.True(source.IsPlaying);
        Frames(1);
        Assert.False(source.IsPlaying);
        source.Loop = true;
        source.Play();
        Frames(10);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.35f);
    }

    [Fact]
    public void PauseHoldsTheVoiceAndStopOrDisablingEndsEverything()
    {
        var obj = new SceneObject("s");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        source.Play();
        Frames(2);
        source.Pause();
        Frames(5);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.2f, source.Time, 3);
        source.UnPause();
        Assert.True(source.IsPlaying);
        source.PlayOneShot(Clip(1f));
        source.PlayOneShot(Clip(1f), 0.5f);
        Assert.Equal(2, source.OneShotCount);
        Assert.True(source.IsPlaying);
        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
    }

    [Fact]
    public void ANullBackendForAMissingDeviceWarnsOnceAndStillPlaysSilently()
    {
        var log = new CaptureLogSink();
        using var _ = EngineLog.AddSink(log);
        var backend = new NullAudioBackend("no audio device could be opened");
        AudioSystem.Of(_world).Backend = backend;
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.PlayOneShot(Clip(0.25f));
        source.PlayOneShot(Clip(0.25f));
        Assert.Equal(2, backend.VoiceCount);
        Frames(3);
        Assert.Equal(0, backend.VoiceCount);
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.False(backend.HasDevice);
    }
}
