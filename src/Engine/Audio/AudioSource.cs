/*
 * Keeps the playback state of one component: a main voice for Clip and a growable array of
 * one-shot voices. Play and PlayOneShot get the world's AudioSystem through SystemForPlay, start a
 * device voice and have the source tracked; the system then calls Advance in its frame step.
 * Advance works out the positions itself and ends finished voices, so the backend is given orders
 * but not asked how far it has played. The volume, mute, pitch and loop setters store the value,
 * then pass it to voices already started.
 */
using Bulwark.Engine.Logging;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Audio;

/// <summary>
/// Plays a clip (optionally looping) and any number of overlapping one-shots. Positions advance on unscaled time by
/// the pitch, so IsPlaying turns false when the clip's length has passed, with or without a sound device.
/// </summary>
public sealed class AudioSource : Component, Core.ISwapBackItem
{
    public const float MIN_PITCH = 0f;
    public const float MAX_PITCH = 3f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private bool _playOnAwake = true;

    /// <summary>
    /// Set at the first play in a world and kept from then on. No voice starts without it, so code
    /// that has found an active voice may use it without a null check.
    /// </summary>
    [NonSerialized] private AudioSystem? _system;
    [NonSerialized] private AudioVoice _main;
    /// <summary>
    /// Created at the first one-shot; only the first _shotCount entries are live.
    /// </summary>
    [NonSerialized] private AudioVoice[]? _shots;
    [NonSerialized] private int _shotCount;
    [NonSerialized] internal int _systemIndex = -1;

    int Core.ISwapBackItem.SlotIndex { get => _systemIndex; set => _systemIndex = value; }

    /// <summary>Setting another clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // Only the main voice ends here; one-shots of the old clip play on.
            if (_main.IsActive) StopMain();
            _clip = value;
        }
    }

    /// <summary>[0, 1].</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback rate, [0, 3]; 0 holds the position.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, MIN_PITCH, MAX_PITCH);
            var backend = _system?.Backend;
            if (backend == null) return;
            float devicePitch = DevicePitch;
            if (_main.IsActive) backend.SetPitch(_main.Handle, devicePitch);
            for (int i = 0; i < _shotCount; i++) backend.SetPitch(_shots![i].Handle, devicePitch);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_main.IsActive) _system!.Backend.SetLoop(_main.Handle, value);
        }
    }

    /// <summary>Silences the source without changing its volume; positions still advance.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Plays the clip each time the source becomes active and enabled.</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>True while the clip or a one-shot sounds (not while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_main.IsActive && !_main.IsPaused) return true;
            for (int i = 0; i < _shotCount; i++)
                if (!_shots![i].IsPaused) return true;
            return false;
        }
    }

    public bool IsPaused => _main.IsActive && _main.IsPaused;

    /// <summary>One-shots still sounding or paused.</summary>
    public int OneShotCount => _shotCount;

    /// <summary>Position of the clip in seconds; 0 when it is not playing.</summary>
    public float Time
    {
        get => _main.IsActive ? (float)_main.Time : 0f;
        set
        {
            if (!_main.IsActive) return;
            float length = _main.Clip!.Length;
            // A position set to the full length makes the next step that moves the voice end the
            // clip, or wrap it to the start when it loops.
            _main.Time = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, length);
            _system!.Backend.Seek(_main.Handle, (float)_main.Time);
        }
    }

    /// <summary>Plays the clip from its start, replacing the previous play.</summary>
    public void Play()
    {
        var clip = _clip;
        if (clip == null) return;
        var system = SystemForPlay();
        if (system == null) return;
        if (_main.IsActive) StopMain();
        // StartVoice returns handle 0 for a clip that cannot be decoded. The voice is kept all the
        // same, so its position and IsPlaying run as they would with sound, and the backend is
        // passed handle 0 in later calls.
        _main = new AudioVoice
        {
            Clip = clip,
            VolumeScale = 1f,
            StartFrame = system.FrameCount,
            Handle = system.StartVoice(clip, DeviceVolume(1f), DevicePitch, _loop),
        };
        system.Track(this);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else the source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        var system = SystemForPlay();
        if (system == null) return;
        // There is no upper limit: a scale of 3 at volume 0.5 asks the backend for 1.5.
        float scale = Math.Max(0f, float.IsNaN(volumeScale) ? 0f : volumeScale);
        _shots ??= new AudioVoice[4];
        if (_shotCount == _shots.Length) Array.Resize(ref _shots, _shots.Length * 2);
        _shots[_shotCount++] = new AudioVoice
        {
            Clip = clip,
            VolumeScale = scale,
            StartFrame = system.FrameCount,
            Handle = system.StartVoice(clip, DeviceVolume(scale), DevicePitch, false),
        };
        system.Track(this);
    }

    /// <summary>Pauses the clip and every one-shot.</summary>
    public void Pause()
    {
        if (_system == null) return;
        if (_main.IsActive && !_main.IsPaused)
        {
            _main.IsPaused = true;
            _system.Backend.Pause(_main.Handle);
        }
        for (int i = 0; i < _shotCount; i++)
        {
            // The ref writes IsPaused into the array element; a plain local would change only a
            // copy of the struct.
            ref var shot = ref _shots![i];
            if (shot.IsPaused) continue;
            shot.IsPaused = true;
            _system.Backend.Pause(shot.Handle);
        }
    }

    public void UnPause()
    {
        if (_system == null) return;
        if (_main.IsActive && _main.IsPaused)
        {
            _main.IsPaused = false;
            _system.Backend.Resume(_main.Handle);
        }
        for (int i = 0; i < _shotCount; i++)
        {
            ref var shot = ref _shots![i];
            if (!shot.IsPaused) continue;
            shot.IsPaused = false;
            _system.Backend.Resume(shot.Handle);
        }
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        if (_main.IsActive) StopMain();
        while (_shotCount > 0) EndShot(_shotCount - 1);
        _system?.Untrack(this);
    }

    protected internal override void OnEnable()
    {
        if (_playOnAwake && _clip != null) Play();
    }

    /// <summary>
    /// Disabling ends the voices outright, so enabling the source again starts the clip from 0 if
    /// PlayOnAwake is set, and does not resume it.
    /// </summary>
    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    internal void Advance(float dt, int frame)
    {
        // A voice does not move in the frame it started, because dt covers time from before it
        // began.
        if (_main.IsActive && !_main.IsPaused && _main.StartFrame != frame)
        {
            _main.Time += (double)dt * _pitch;
            double length = _main.Clip!.Length;
            if (_main.Time >= length)
            {
                // A loop keeps the overshoot: with a length of 2 s, position 1.9 and a step of 0.3
                // give 2.2 % 2 = 0.2. A zero-length clip stops even when looping, since a
                // remainder by zero would make the position NaN.
                if (_loop && length > 0) _main.Time %= length;
                else StopMain();
            }
        }
        // Backwards, because EndShot moves the last entry into the hole, and that entry has
        // already had its turn this frame.
        for (int i = _shotCount - 1; i >= 0; i--)
        {
            ref var shot = ref _shots![i];
            if (shot.IsPaused || shot.StartFrame == frame) continue;
            shot.Time += (double)dt * _pitch;
            if (shot.Time >= shot.Clip!.Length) EndShot(i);
        }
        // A paused voice still counts here, so a paused source stays tracked.
        if (!_main.IsActive && _shotCount == 0) _system?.Untrack(this);
    }

    private AudioSystem? SystemForPlay()
    {
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"Cannot play a sound on the inactive audio source of '{Name}'.", this);
            return null;
        }
        var world = World;
        if (world == null) return null;
        // Of sets up the silent backend when the world has none, after which Install throws for
        // that world. A closed system gives null, so plays then do nothing.
        var system = _system ??= AudioSystem.Of(world);
        return system.IsClosed ? null : system;
    }

    /// <summary>
    /// Only the device gets the floor of 0.01; Advance uses _pitch itself, so at pitch 0 the
    /// position stands still.
    /// </summary>
    private float DevicePitch => Math.Max(_pitch, 0.01f);

    /// <summary>
    /// Volume 0.5 with a scale of 0.8 gives 0.4. Each voice stores its scale, so later changes of
    /// volume keep the balance between shots.
    /// </summary>
    private float DeviceVolume(float scale) => _mute ? 0f : _volume * scale;

    private void ApplyVolume()
    {
        var backend = _system?.Backend;
        if (backend == null) return;
        if (_main.IsActive) backend.SetVolume(_main.Handle, DeviceVolume(1f));
        for (int i = 0; i < _shotCount; i++) backend.SetVolume(_shots![i].Handle, DeviceVolume(_shots[i].VolumeScale));
    }

    private void StopMain()
    {
        _system?.Backend.Stop(_main.Handle);
        // This does not untrack the source, as one-shots may remain; Advance or Stop does that.
        _main = default;
    }

    // Order among one-shots does not matter, so the last one fills the hole.
    private void EndShot(int index)
    {
        var shots = _shots!;
        _system?.Backend.Stop(shots[index].Handle);
        int last = --_shotCount;
        // With three shots, ending index 0 moves shot 2 there and leaves two; ending the last one
        // copies it onto itself. Clearing the freed slot lets go of its clip.
        shots[index] = shots[last];
        shots[last] = default;
    }
}
