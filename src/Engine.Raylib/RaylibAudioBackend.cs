/*
 * Plays clips through a table of voice slots and hands out integer handles to them. Open comes
 * first, then Load attaches a ClipData to the clip, and Play fills a slot with one of that clip's
 * aliases or streams. The calls that take a handle check it through TrySlot and do nothing, or
 * return false, when it is stale. Update has to run regularly, because it feeds the streams and
 * frees voices that have ended. A released voice returns its alias or stream to the clip, and
 * Unload and Close release voices before freeing the clip's data.
 */
using Bulwark.Engine.Audio;
using Bulwark.Engine.Logging;
using Raylib_cs;

namespace Bulwark.Engine.Raylib;

/// <summary>
/// Sound through Raylib. Short clips are decoded once and every voice is a sound alias of the decoded samples, so
/// one-shots overlap without copies; streamed clips and loops play as music streams, refilled in <see cref="Update"/>.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    // A handle packs the slot (low bits) with the slot's generation, so a stale handle never touches a reused slot.
    private const int SLOT_BITS = 12;
    /// <summary>
    /// The lowest 12 bits, 4095. The handle stores slot + 1 there, so 0 is never a valid handle and
    /// can mean that nothing was played; this also sets the voice limit at 4095.
    /// </summary>
    private const int SLOT_MASK = (1 << SLOT_BITS) - 1;
    private const int MAX_VOICES = SLOT_MASK;
    /// <summary>
    /// Keeps a pitch of zero or below from reaching the device.
    /// </summary>
    private const float MIN_DEVICE_PITCH = 0.01f;

    private readonly List<ClipData> _clips = new();
    private Voice[] _voices = new Voice[32];
    /// <summary>
    /// One past the highest slot that may be in use, so scans stop here. Slots from here on are
    /// unused; gaps below it are reused first, and Update lowers it when the top slots become free.
    /// </summary>
    private int _voiceHigh;
    private bool _isOpen;
    private bool _warnedFull;

    public string Name => "Raylib";

    /// <summary>
    /// Can be called again once open. It returns false without throwing when the device is not
    /// ready or the native library cannot be loaded, and the backend then stays closed: Load
    /// returns false and Play returns 0. The log level set here applies to all of Raylib, not only
    /// to sound.
    /// </summary>
    public bool Open()
    {
        if (_isOpen) return true;
        try
        {
            // The device's info lines are noise in the game's console; warnings still show.
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady()) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            EngineLog.Warning($"The Raylib library cannot be loaded for sound: {e.Message}");
            return false;
        }
        _isOpen = true;
        return true;
    }

    /// <summary>
    /// Returns true at once for a clip that is already loaded. On failure the clip gets no handle,
    /// so a later Play of it returns 0.
    /// </summary>
    public bool Load(AudioClip clip)
    {
        if (!_isOpen) return false;
        if (clip.BackendHandle is ClipData) return true;
        var data = new ClipData(clip);
        if (clip.IsStreamed)
        {
            // Open one stream now so a file that cannot be decoded is found at load, not at the first play.
            if (!TryOpenMusic(clip, out var music)) return false;
            // The stream opened as a test is kept for the first play instead of being opened
            // twice.
            data.FreeMusic.Push(music);
        }
        else
        {
            var sound = Raylib_cs.Raylib.LoadSound(clip.FilePath);
            if (!Raylib_cs.Raylib.IsSoundValid(sound)) return false;
            data.Sound = sound;
            data.HasSound = true;
        }
        clip.BackendHandle = data;
        _clips.Add(data);
        return true;
    }

    public void Unload(AudioClip clip)
    {
        if (clip.BackendHandle is not ClipData data) return;
        // Voices go first: releasing them puts their aliases and streams back into the pools that
        // Free empties. Otherwise a voice would keep playing samples that have been unloaded.
        for (int i = 0; i < _voiceHigh; i++)
            if (_voices[i].IsUsed && ReferenceEquals(_voices[i].Data, data)) Release(i);
        Free(data);
        _clips.Remove(data);
        clip.BackendHandle = null;
    }

    /// <summary>
    /// Returns a handle, or 0 when the backend is closed, the clip is not loaded, no slot is free
    /// or the stream cannot be opened.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!_isOpen || clip.BackendHandle is not ClipData data) return 0;
        // Only finds a slot and does not reserve it, so the early returns below leave nothing to
        // undo.
        int slot = FreeSlot();
        if (slot < 0) return 0;
        // Taken after FreeSlot, which may replace the array when it grows; an earlier reference
        // would point into the old one.
        ref var v = ref _voices[slot];
        pitch = Math.Max(pitch, MIN_DEVICE_PITCH);
        // A short clip that loops is also played as a stream, since a Raylib sound has no loop
        // setting of its own.
        if (clip.IsStreamed || loop || !data.HasSound)
        {
            if (!data.FreeMusic.TryPop(out var music) && !TryOpenMusic(clip, out music)) return 0;
            // Set on every play, as are volume and pitch, because a pooled stream still carries
            // the settings of its last voice.
            music.Looping = loop;
            Raylib_cs.Raylib.SetMusicVolume(music, volume);
            Raylib_cs.Raylib.SetMusicPitch(music, pitch);
            Raylib_cs.Raylib.PlayMusicStream(music);
            v.Music = music;
            v.IsMusic = true;
        }
        else
        {
            var alias = data.FreeAliases.TryPop(out var a) ? a : Raylib_cs.Raylib.LoadSoundAlias(data.Sound);
            Raylib_cs.Raylib.SetSoundVolume(alias, volume);
            Raylib_cs.Raylib.SetSoundPitch(alias, pitch);
            Raylib_cs.Raylib.PlaySound(alias);
            v.Sound = alias;
            v.IsMusic = false;
        }
        v.Data = data;
        v.IsUsed = true;
        v.IsPaused = false;
        v.IsLooping = loop;
        // Kept to 19 bits, which with the 12 slot bits makes 31, so the handle never turns
        // negative. Slot 0 at generation 1 gives 4096 + 1 = 4097. After 524287 the count wraps to
        // 0, and the slot part still keeps the handle from being 0.
        v.Generation = (v.Generation + 1) & 0x7FFFF;
        if (slot >= _voiceHigh) _voiceHigh = slot + 1;
        return (v.Generation << SLOT_BITS) | (slot + 1);
    }

    public void Stop(int voice)
    {
        if (TrySlot(voice, out int slot)) Release(slot);
    }

    public void Pause(int voice)
    {
        if (!TrySlot(voice, out int slot)) return;
        ref var v = ref _voices[slot];
        v.IsPaused = true;
        if (v.IsMusic) Raylib_cs.Raylib.PauseMusicStream(v.Music);
        else Raylib_cs.Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!TrySlot(voice, out int slot)) return;
        ref var v = ref _voices[slot];
        v.IsPaused = false;
        if (v.IsMusic) Raylib_cs.Raylib.ResumeMusicStream(v.Music);
        else Raylib_cs.Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!TrySlot(voice, out int slot)) return;
        ref var v = ref _voices[slot];
        if (v.IsMusic) Raylib_cs.Raylib.SetMusicVolume(v.Music, volume);
        else Raylib_cs.Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!TrySlot(voice, out int slot)) return;
        ref var v = ref _voices[slot];
        pitch = Math.Max(pitch, MIN_DEVICE_PITCH);
        if (v.IsMusic) Raylib_cs.Raylib.SetMusicPitch(v.Music, pitch);
        else Raylib_cs.Raylib.SetSoundPitch(v.Sound, pitch);
    }

    /// <summary>
    /// For a stream the flag goes into the slot's copy of the music; for an alias it is only
    /// remembered, and Update acts on it when the sound ends.
    /// </summary>
    public void SetLoop(int voice, bool loop)
    {
        if (!TrySlot(voice, out int slot)) return;
        ref var v = ref _voices[slot];
        v.IsLooping = loop;
        if (v.IsMusic) v.Music.Looping = loop;
    }

    /// <summary>
    /// Moves streams only; a voice playing an alias carries on from where it is.
    /// </summary>
    public void Seek(int voice, float seconds)
    {
        if (TrySlot(voice, out int slot) && _voices[slot].IsMusic)
            Raylib_cs.Raylib.SeekMusicStream(_voices[slot].Music, seconds);
    }

    /// <summary>
    /// False for a paused voice, and also for one that has ended but has not yet been released by
    /// Update.
    /// </summary>
    public bool IsPlaying(int voice) => TrySlot(voice, out int slot) && !_voices[slot].IsPaused && IsSounding(slot);

    public void SetMasterVolume(float volume)
    {
        if (_isOpen) Raylib_cs.Raylib.SetMasterVolume(volume);
    }

    public void Update()
    {
        for (int i = 0; i < _voiceHigh; i++)
        {
            ref var v = ref _voices[i];
            // Paused voices must be skipped, because Raylib reports them as not playing and they
            // would be released below.
            if (!v.IsUsed || v.IsPaused) continue;
            if (v.IsMusic)
            {
                // The stream reads the looping flag from the copy handed to it, so the slot's copy decides.
                Raylib_cs.Raylib.UpdateMusicStream(v.Music);
                if (!Raylib_cs.Raylib.IsMusicStreamPlaying(v.Music)) Release(i);
            }
            else if (!Raylib_cs.Raylib.IsSoundPlaying(v.Sound))
            {
                // A sound turned to looping after it started restarts at its end.
                if (v.IsLooping) Raylib_cs.Raylib.PlaySound(v.Sound);
                else Release(i);
            }
        }
        while (_voiceHigh > 0 && !_voices[_voiceHigh - 1].IsUsed) _voiceHigh--;
    }

    /// <summary>
    /// Clips and voices are freed while the device is still open. Afterwards the clips have no
    /// handle, so each needs a new Load after the next Open. Slots keep their generations, so
    /// handles from before do not match voices started later.
    /// </summary>
    public void Close()
    {
        if (!_isOpen) return;
        for (int i = 0; i < _voiceHigh; i++)
            if (_voices[i].IsUsed) Release(i);
        _voiceHigh = 0;
        foreach (var data in _clips)
        {
            Free(data);
            data.Clip.BackendHandle = null;
        }
        _clips.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        _isOpen = false;
    }

    /// <summary>
    /// Unloads a stream that failed to open, so the caller owns the music only when this returns
    /// true.
    /// </summary>
    private static bool TryOpenMusic(AudioClip clip, out Music music)
    {
        music = Raylib_cs.Raylib.LoadMusicStream(clip.FilePath);
        if (Raylib_cs.Raylib.IsMusicValid(music)) return true;
        Raylib_cs.Raylib.UnloadMusicStream(music);
        return false;
    }

    private bool IsSounding(int slot)
    {
        ref var v = ref _voices[slot];
        return v.IsMusic ? Raylib_cs.Raylib.IsMusicStreamPlaying(v.Music) : Raylib_cs.Raylib.IsSoundPlaying(v.Sound);
    }

    /// <summary>
    /// Takes the handle apart again: 4097 gives slot 0 and generation 1. A handle of 0 gives slot
    /// -1 and is refused, as is one whose slot has been released or has since moved on to another
    /// generation.
    /// </summary>
    private bool TrySlot(int voice, out int slot)
    {
        slot = (voice & SLOT_MASK) - 1;
        if (slot < 0 || slot >= _voiceHigh) return false;
        ref var v = ref _voices[slot];
        return v.IsUsed && v.Generation == (voice >> SLOT_BITS);
    }

    /// <summary>
    /// Takes the first gap, then the slot after the last one in use, and only then doubles the
    /// table, from 32 up to 2048 and finally 4095. Returns -1 when that is full, and logs it just
    /// once.
    /// </summary>
    private int FreeSlot()
    {
        for (int i = 0; i < _voiceHigh; i++)
            if (!_voices[i].IsUsed) return i;
        if (_voiceHigh < _voices.Length) return _voiceHigh;
        if (_voices.Length < MAX_VOICES)
        {
            Array.Resize(ref _voices, Math.Min(_voices.Length * 2, MAX_VOICES));
            return _voiceHigh;
        }
        if (!_warnedFull)
        {
            _warnedFull = true;
            EngineLog.Warning($"More than {MAX_VOICES} voices at once; further sounds are dropped.");
        }
        return -1;
    }

    // The stopped alias or stream goes back to its clip for the next voice.
    private void Release(int slot)
    {
        // The slot must be in use, since Data is null otherwise. Data is cleared only after the
        // push that needs it, and Generation is left alone so that the next Play moves it on and
        // old handles stop matching.
        ref var v = ref _voices[slot];
        if (v.IsMusic)
        {
            Raylib_cs.Raylib.StopMusicStream(v.Music);
            v.Data!.FreeMusic.Push(v.Music);
        }
        else
        {
            Raylib_cs.Raylib.StopSound(v.Sound);
            v.Data!.FreeAliases.Push(v.Sound);
        }
        v.IsUsed = false;
        v.IsPaused = false;
        v.Data = null;
    }

    /// <summary>
    /// Aliases share the sample data of the sound, so they are unloaded before it. Only idle ones
    /// are in the pools, so voices of this clip have to be released beforehand.
    /// </summary>
    private static void Free(ClipData data)
    {
        while (data.FreeAliases.TryPop(out var alias)) Raylib_cs.Raylib.UnloadSoundAlias(alias);
        while (data.FreeMusic.TryPop(out var music)) Raylib_cs.Raylib.UnloadMusicStream(music);
        if (data.HasSound) Raylib_cs.Raylib.UnloadSound(data.Sound);
        data.HasSound = false;
    }

    /// <summary>
    /// The pools hold only idle aliases and streams; one that is playing belongs to its voice. They
    /// grow to the largest number heard at once and shrink only in Free.
    /// </summary>
    private sealed class ClipData(AudioClip clip)
    {
        public readonly AudioClip Clip = clip;
        public readonly Stack<Sound> FreeAliases = new();
        public readonly Stack<Music> FreeMusic = new();
        public Sound Sound;
        public bool HasSound;
    }

    /// <summary>
    /// A struct, so it has to be changed through a ref to the array element; writing to a plain
    /// local copy would be lost. IsMusic tells which of Sound and Music is the valid one.
    /// </summary>
    private struct Voice
    {
        public ClipData? Data;
        public Sound Sound;
        public Music Music;
        public int Generation;
        public bool IsUsed;
        public bool IsMusic;
        public bool IsPaused;
        public bool IsLooping;
    }
}
