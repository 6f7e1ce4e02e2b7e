using Bulwark.Engine.Logging;

namespace Bulwark.Engine.Audio;

/// <summary>
/// A backend without a device. Voices play silently for the clip's length (scaled by pitch), so waits on sounds and
/// IsPlaying behave as with sound.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly List<Voice> _voices = new();

    /// <param name="reason">Logged once as a warning when given (no device could be opened).</param>
    public NullAudioBackend(string? reason = null)
    {
        if (reason != null) EngineLog.Warning($"Audio is off: {reason}");
    }

    public bool HasDevice => false;

    public int VoiceCount => _voices.Count;

    public IAudioVoice? Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var v = new Voice(clip.Length) { Pitch = pitch, Loop = loop };
        _voices.Add(v);
        return v;
    }

    public void Update(float unscaledDeltaTime)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Advance(unscaledDeltaTime);
            if (v.IsFinished) _voices.RemoveAt(i);
        }
    }

    public void Dispose() => _voices.Clear();

    private sealed class Voice : IAudioVoice
    {
        private readonly float _length;
        private float _pitch = 1f;

        public Voice(float length) => _length = length;

        public bool IsPlaying => !IsFinished && !IsPaused;
        public bool IsPaused { get; private set; }
        public bool IsFinished { get; private set; }
        public float Time { get; private set; }
        public float Volume { set { } }
        public float Pitch { set => _pitch = value; }
        public bool Loop { get; set; }

        public void Pause() => IsPaused = !IsFinished;
        public void Resume() => IsPaused = false;
        public void Stop() => IsFinished = true;

        public void Advance(float dt)
        {
            if (IsFinished || IsPaused) return;
            Time += dt * MathF.Abs(_pitch);
            if (Time < _length) return;
            if (Loop && _length > 0f) Time %= _length;
            else IsFinished = true;
        }
    }
}
