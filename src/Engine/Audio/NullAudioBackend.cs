using Bulwark.Engine.Logging;

namespace Bulwark.Engine.Audio;

/// <summary>
/// Plays nothing. Used headless and when no device opens; sources still time their clips from the clip lengths,
/// so game code sees the same playing state as with sound.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly string _reason;

    public NullAudioBackend(string reason = "no audio device is in use")
    {
        _reason = reason;
    }

    public string Name => "null";

    public bool Open()
    {
        EngineLog.Warning($"Sound is off: {_reason}.");
        return true;
    }

    public bool Load(AudioClip clip) => true;

    public void Unload(AudioClip clip) { }

    public int Play(AudioClip clip, float volume, float pitch, bool loop) => 0;

    public void Stop(int voice) { }

    public void Pause(int voice) { }

    public void Resume(int voice) { }

    public void SetVolume(int voice, float volume) { }

    public void SetPitch(int voice, float pitch) { }

    public void SetLoop(int voice, bool loop) { }

    public void Seek(int voice, float seconds) { }

    public bool IsPlaying(int voice) => false;

    public void SetMasterVolume(float volume) { }

    public void Update() { }

    public void Close() { }
}
