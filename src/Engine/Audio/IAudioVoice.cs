namespace Bulwark.Engine.Audio;

/// <summary>One playing instance of a clip. It ends by itself unless it loops; a stopped voice never plays again.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }

    bool IsPaused { get; }

    /// <summary>True once it ran out or was stopped.</summary>
    bool IsFinished { get; }

    /// <summary>Seconds into the clip.</summary>
    float Time { get; }

    float Volume { set; }

    float Pitch { set; }

    bool Loop { set; }

    void Pause();

    void Resume();

    void Stop();
}
