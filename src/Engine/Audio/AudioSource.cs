using Bulwark.Engine.Logging;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Audio;

/// <summary>
/// Plays a clip on its object: one main voice (Play, Pause, UnPause, Stop; volume, pitch and loop apply live) and any
/// number of overlapping one-shots. Everything stops when the object is disabled or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    [NonSerialized] private IAudioVoice? _voice;
    [NonSerialized] private List<IAudioVoice>? _oneShots;
    [NonSerialized] private AudioClip? _playingClip;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != null) _voice.Volume = EffectiveVolume(1f);
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_voice != null) _voice.Pitch = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != null) _voice.Loop = value;
        }
    }

    public bool Mute { get; set; }

    public bool PlayOnEnable { get; set; }

    /// <summary>True while the main voice plays (not while paused; one-shots do not count).</summary>
    public bool IsPlaying => _voice is { IsPlaying: true };

    public bool IsPaused => _voice is { IsPaused: true };

    /// <summary>Seconds into the main clip.</summary>
    public float Time => _voice?.Time ?? 0f;

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount
    {
        get
        {
            if (_oneShots == null) return 0;
            Prune();
            return _oneShots.Count;
        }
    }

    private AudioSystem System => AudioSystem.Of(World ?? Core.World.Current);

    private float EffectiveVolume(float scale) => Mute ? 0f : _volume * scale * System.MasterVolume;

    /// <summary>Starts the clip from the beginning, replacing the main voice.</summary>
    public void Play()
    {
        StopMain();
        if (Clip == null)
        {
            EngineLog.Warning($"AudioSource on '{Name}' has no clip to play.", this);
            return;
        }
        if (!IsActiveAndEnabled) return;
        _playingClip = Clip;
        _voice = System.Backend.Play(Clip, EffectiveVolume(1f), _pitch, _loop);
    }

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.Resume();

    public void Stop() => StopMain();

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        var voice = System.Backend.Play(clip, EffectiveVolume(volumeScale), _pitch, false);
        if (voice == null) return;
        _oneShots ??= new List<IAudioVoice>();
        Prune();
        _oneShots.Add(voice);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable && Clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        StopMain();
        if (_oneShots == null) return;
        for (int i = 0; i < _oneShots.Count; i++) _oneShots[i].Stop();
        _oneShots.Clear();
    }

    private void StopMain()
    {
        _voice?.Stop();
        _voice = null;
        _playingClip = null;
    }

    private void Prune()
    {
        for (int i = _oneShots!.Count - 1; i >= 0; i--)
            if (_oneShots[i].IsFinished) _oneShots.RemoveAt(i);
    }

    public override string ToString() => $"{Name} (AudioSource {(_playingClip ?? Clip)?.Name})";
}
