namespace Bulwark.Engine.Audio;

/// <summary>Plays clips on a device. The null backend plays nothing but keeps time, so headless runs behave alike.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False for the null backend.</summary>
    bool HasDevice { get; }

    /// <summary>Starts a voice; null when the clip cannot be played (a file that fails to decode).</summary>
    IAudioVoice? Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Called every frame: feeds streamed music and retires finished voices.</summary>
    void Update(float unscaledDeltaTime);
}
