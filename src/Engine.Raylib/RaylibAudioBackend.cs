using Bulwark.Engine.Audio;
using Bulwark.Engine.Logging;
using static Raylib_cs.Raylib;
using RlMusic = Raylib_cs.Music;
using RlSound = Raylib_cs.Sound;

namespace Bulwark.Engine.Raylib;

/// <summary>
/// Raylib audio: short clips are decoded once and played through sound aliases, so one-shots overlap; long clips are
/// streamed as music, one stream per voice, fed every frame. A clip that fails to decode is reported once and stays
/// silent.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<string, RlSound> _sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly List<Voice> _voices = new();
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    public bool HasDevice => true;

    /// <summary>Opens the audio device, or returns the null backend (with one warning) when none opens.</summary>
    public static IAudioBackend CreateOrNull()
    {
        try
        {
            InitAudioDevice();
            if (IsAudioDeviceReady()) return new RaylibAudioBackend();
            return new NullAudioBackend("no audio device could be opened; sounds are silent.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new NullAudioBackend($"the audio library could not be loaded ({e.Message}); sounds are silent.");
        }
    }

    public IAudioVoice? Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (_disposed || _failed.Contains(clip.FilePath)) return null;
        Voice? voice = clip.IsStreamed ? StartMusic(clip) : StartSound(clip, loop);
        if (voice == null) return null;
        voice.Volume = volume;
        voice.Pitch = pitch;
        voice.Loop = loop;
        voice.Start();
        _voices.Add(voice);
        return voice;
    }

    private Voice? StartSound(AudioClip clip, bool loop)
    {
        if (!_sounds.TryGetValue(clip.FilePath, out var sound))
        {
            sound = LoadSound(clip.FilePath);
            if (!IsSoundValid(sound) || sound.FrameCount == 0)
            {
                ReportFailure(clip);
                return null;
            }
            _sounds[clip.FilePath] = sound;
        }
        return new Voice(this, LoadSoundAlias(sound), default, isMusic: false);
    }

    private Voice? StartMusic(AudioClip clip)
    {
        var music = LoadMusicStream(clip.FilePath);
        if (!IsMusicValid(music))
        {
            ReportFailure(clip);
            return null;
        }
        return new Voice(this, default, music, isMusic: true);
    }

    private void ReportFailure(AudioClip clip)
    {
        if (_failed.Add(clip.FilePath)) EngineLog.Warning($"Sound '{clip.Name}' could not be decoded; it stays silent.");
    }

    public void Update(float unscaledDeltaTime)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Update();
            if (!v.IsFinished) continue;
            v.Release();
            _voices.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _voices.Count; i++)
        {
            _voices[i].Stop();
            _voices[i].Release();
        }
        _voices.Clear();
        foreach (var s in _sounds.Values) UnloadSound(s);
        _sounds.Clear();
        CloseAudioDevice();
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly RaylibAudioBackend _owner;
        private readonly RlSound _alias;
        private RlMusic _music;
        private readonly bool _isMusic;
        private bool _released;
        private float _time;

        public Voice(RaylibAudioBackend owner, RlSound alias, RlMusic music, bool isMusic)
        {
            _owner = owner;
            _alias = alias;
            _music = music;
            _isMusic = isMusic;
        }

        public bool IsPaused { get; private set; }
        public bool IsFinished { get; private set; }
        public bool IsPlaying => !IsFinished && !IsPaused;
        public float Time => _isMusic && !_released ? GetMusicTimePlayed(_music) : _time;
        public bool Loop { get; set; }

        public float Volume
        {
            set
            {
                if (_released) return;
                if (_isMusic) SetMusicVolume(_music, value);
                else SetSoundVolume(_alias, value);
            }
        }

        public float Pitch
        {
            set
            {
                if (_released) return;
                if (_isMusic) SetMusicPitch(_music, value);
                else SetSoundPitch(_alias, value);
            }
        }

        public void Start()
        {
            if (_isMusic)
            {
                _music.Looping = Loop;
                PlayMusicStream(_music);
            }
            else PlaySound(_alias);
        }

        public void Update()
        {
            if (IsFinished || IsPaused || _released) return;
            if (_isMusic)
            {
                _music.Looping = Loop;
                UpdateMusicStream(_music);
                if (!IsMusicStreamPlaying(_music)) IsFinished = true;
                return;
            }
            _time += GetFrameTime();
            if (IsSoundPlaying(_alias)) return;
            // Sounds have no looping of their own: start the alias again.
            if (Loop)
            {
                _time = 0f;
                PlaySound(_alias);
            }
            else IsFinished = true;
        }

        public void Pause()
        {
            if (IsFinished || _released) return;
            IsPaused = true;
            if (_isMusic) PauseMusicStream(_music);
            else PauseSound(_alias);
        }

        public void Resume()
        {
            if (!IsPaused || _released) return;
            IsPaused = false;
            if (_isMusic) ResumeMusicStream(_music);
            else ResumeSound(_alias);
        }

        public void Stop()
        {
            if (IsFinished || _released) return;
            IsFinished = true;
            if (_isMusic) StopMusicStream(_music);
            else StopSound(_alias);
        }

        public void Release()
        {
            if (_released) return;
            _released = true;
            if (_isMusic) UnloadMusicStream(_music);
            else UnloadSoundAlias(_alias);
        }
    }
}
