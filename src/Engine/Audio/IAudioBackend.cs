namespace Bulwark.Engine.Audio;

/// <summary>
/// What the engine needs of a sound device. Voices are small integer handles; 0 is the silent voice, and every call
/// accepts it (and any handle that has already ended) without effect. Nothing here may throw into the frame.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>Opens the device; false when none is available, and the engine falls back to silence.</summary>
    bool Open();

    /// <summary>Decodes or opens the clip's stream; false when it cannot, and the clip plays silently.</summary>
    bool Load(AudioClip clip);

    void Unload(AudioClip clip);

    /// <summary>Starts a voice of a loaded clip; 0 when nothing can sound.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);

    /// <summary>Moves a voice to a position in seconds, where the device can.</summary>
    void Seek(int voice, float seconds);

    bool IsPlaying(int voice);

    void SetMasterVolume(float volume);

    /// <summary>Once per frame: refills music streams and recycles finished voices.</summary>
    void Update();

    void Close();
}
