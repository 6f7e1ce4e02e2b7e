/*
 * Checks how the audio system drives a backend, using a recording one that notes its calls,
 * volumes and live voices. Install binds a backend to the world and must come before the first
 * sound, since a world accepts only one. From then on sources reach the device through the system,
 * and the tests compare the recorded state with what each source reports. Failures to open or
 * decode must cost one warning, not the timing of the sound.
 */
using Bulwark.Engine.Audio;
using Bulwark.Engine.Core;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tests.Audio;

public sealed class AudioSystemTests : IDisposable
{
    private readonly World _world = new();
    private readonly CaptureLogSink _log = new();
    private readonly IDisposable _sink;

    public AudioSystemTests()
    {
        _sink = EngineLog.AddSink(_log);
    }

    public void Dispose()
    {
        // The sink is removed first, so messages from the world's teardown are not captured.
        _sink.Dispose();
        _world.Dispose();
    }

    private static AudioSource Source()
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    [Fact]
    public void DeviceThatDoesNotOpenFallsBackToSilenceWithOneWarning()
    {
        var system = AudioSystem.Install(_world, new RecordingAudioBackend(opens: false));
        Assert.True(system.IsSilent);
        var source = Source();
        source.Clip = AudioSourceTests.Clip("hit", 1f);
        source.Play();
        // The source still counts as playing, because its time is kept even though nothing is
        // heard.
        Assert.True(source.IsPlaying);
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        Assert.True(_log.Contains(LogLevel.Warning, "recording backend found no audio device"));
        // The world keeps its system after the fallback, so a second Install is refused even here.
        Assert.Throws<InvalidOperationException>(() => AudioSystem.Install(_world, new NullAudioBackend()));
    }

    [Fact]
    public void UndecodableClipWarnsOnceAndStillKeepsTime()
    {
        var backend = new RecordingAudioBackend(true, "broken");
        AudioSystem.Install(_world, backend);
        var source = Source();
        var broken = AudioSourceTests.Clip("broken", 0.5f);
        source.Clip = broken;
        source.Play();
        source.PlayOneShot(broken);
        Assert.True(source.IsPlaying);
        // Two plays cause a single load attempt, and no play call reaches the device after it
        // fails.
        Assert.Equal(["load broken"], backend.Calls);
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        Assert.True(_log.Contains(LogLevel.Warning, "'broken' cannot be decoded"));
        // 0.6 s passes the clip's 0.5 s, so a silent clip ends on time.
        for (int i = 0; i < 6; i++) _world.Step(0.1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void VoicesFollowTheSourceOnTheDevice()
    {
        var backend = new RecordingAudioBackend();
        var system = AudioSystem.Install(_world, backend);
        var source = Source();
        source.Clip = AudioSourceTests.Clip("music", 0.3f);
        source.Volume = 0.8f;
        source.Play();                                              // voice 1
        source.PlayOneShot(AudioSourceTests.Clip("shot", 1f), 0.5f); // voice 2
        Assert.Equal(0.8f, backend.Volumes[1], 5);
        // A one-shot's own volume is multiplied by the source's: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, backend.Volumes[2], 5);

        source.Mute = true;
        Assert.Equal(0f, backend.Volumes[1]);
        Assert.Equal(0f, backend.Volumes[2]);
        source.Mute = false;
        // Volume is capped at 1, so the one-shot gets 1 × 0.5 and not 2 × 0.5.
        source.Volume = 2f;
        Assert.Equal(1f, source.Volume);
        Assert.Equal(0.5f, backend.Volumes[2], 5);

        source.Play(); // a restart replaces the clip's voice
        Assert.DoesNotContain(1, backend.Live);
        // 0.4 s outlasts the 0.3 s clip but not the 1 s one-shot, so only voice 2 remains.
        for (int i = 0; i < 4; i++) _world.Step(0.1);
        Assert.Equal([2], backend.Live); // the ended clip's voice was stopped on the device

        source.Pause();
        source.UnPause();
        Assert.Contains("pause 2", backend.Calls);
        Assert.Contains("resume 2", backend.Calls);

        system.MasterVolume = 0.25f;
        Assert.Contains("master 0.25", backend.Calls);
        SceneObject.Destroy(source.SceneObject);
        // Destruction is deferred; flushing carries it out without a step, and the source's voices
        // must stop with it.
        _world.FlushDestroyed();
        Assert.Empty(backend.Live);

        // Closing also unloads the clips the system had loaded.
        system.Close();
        Assert.True(backend.IsClosed);
        Assert.Contains("unload music", backend.Calls);
    }
}
