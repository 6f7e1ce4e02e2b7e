/*
 * Exercises the raylib backend with small generated files, first by calling it directly and then
 * through an audio source. The test writes a valid WAV and an Ogg file whose header reads well but
 * whose sound cannot be decoded. Direct calls check voice handles and their reuse; the source
 * checks the warning and looping. The device runs in real time while the source follows the
 * world's steps, so the two clocks are independent.
 */
using Bulwark.Engine.Audio;
using Bulwark.Engine.Core;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Raylib;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tests.IO;

namespace Bulwark.Engine.Tests.Audio;

/// <summary>Runs against the real device when the machine has one (a null sink will do); skipped otherwise.</summary>
public sealed class RaylibAudioBackendTests : IDisposable
{
    private readonly World _world = new();
    private readonly TempFolder _folder = new();
    private readonly CaptureLogSink _log = new();
    private readonly IDisposable _sink;

    public RaylibAudioBackendTests()
    {
        _sink = EngineLog.AddSink(_log);
    }

    public void Dispose()
    {
        // Audio is closed before the world goes and before the temporary folder is deleted,
        // because loaded clips come from files in it. Find may return null if a test never
        // installed a system.
        AudioSystem.Find(_world)?.Close();
        _sink.Dispose();
        _world.Dispose();
        _folder.Dispose();
    }

    private AudioClip WavClip(string name, float seconds)
    {
        string file = _folder.Write(name + ".wav", AudioFiles.Wav(1, 22050, 16, (int)(22050 * seconds)));
        return AudioHeaderReader.TryRead(name, file, out _)!;
    }

    [SkippableFact]
    public void OneShotsOverlapAsAliasesAndUndecodableFilesPlaySilently()
    {
        var system = AudioSystem.Install(_world, new RaylibAudioBackend());
        Skip.If(system.IsSilent, "no audio device on this machine");
        var backend = system.Backend;

        // Five seconds is long enough for the voices to be still sounding during the checks that
        // follow.
        var clip = WavClip("blip", 5f);
        string oggFile = _folder.Write("broken.ogg", AudioFiles.Ogg(1, 22050, 22050));
        var broken = AudioHeaderReader.TryRead("broken", oggFile, out _)!;

        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        int first = backend.Play(clip, 0f, 1f, false);
        // Zero is the handle for no voice: the backend does not load on demand, so Preload has to
        // come first.
        Assert.Equal(0, first); // not loaded yet
        Assert.True(system.Preload(clip));
        first = backend.Play(clip, 0f, 1f, false);
        int second = backend.Play(clip, 0f, 1f, false);
        Assert.NotEqual(first, second);
        Assert.True(backend.IsPlaying(first));
        Assert.True(backend.IsPlaying(second));
        backend.Stop(first);
        Assert.False(backend.IsPlaying(first));
        Assert.True(backend.IsPlaying(second));
        int reused = backend.Play(clip, 0f, 1f, false);
        Assert.False(backend.IsPlaying(first)); // the stale handle never reaches the reused slot
        backend.Stop(second);
        backend.Stop(reused);

        source.Volume = 0f;
        source.PlayOneShot(broken);
        // The second attempt adds no warning, and the source still counts as playing on its own
        // clock.
        source.PlayOneShot(broken);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, _log.Count(LogLevel.Warning));

        source.Clip = clip;
        source.Loop = true;
        source.Play();
        // Only 0.8 s of the 5 s clip passes, so this checks that playback goes on, not that it
        // wraps.
        for (int i = 0; i < 8; i++) _world.Step(0.1);
        Assert.True(source.IsPlaying);
    }
}
