/*
 * Looks clips up by name in a dictionary filled from resources, plays one-shot effects through a
 * throttle, and keeps three user volumes in a save record. AcquireDatabase swaps in the stored
 * record but touches no source, so it has to run before Initialize for the saved music and ambient
 * volumes to be applied there. Initialize adds two looping sources to the view, loads the clips
 * and sets the volumes. The volume setters clamp the value, store it, push it to the live sources
 * and ask for a save. GetSourceVolume depends on a static table of mix volumes, from which Dispose
 * removes this controller's sources.
 */
using Bulwark.Engine.Audio;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.IO;
using Bulwark.Game.Audio;
using Bulwark.Game.Locations;
using Bulwark.Game.Save;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.Controllers;

/// <summary>
/// The one owner of sound: plays the clips of "SFX" by name, keeps the saved user volumes, throttles repeated
/// effects, fades music and runs the hero-walking and spinner loops.
/// </summary>
public sealed partial class AudioController : IAudio, IGameplayAudio, ISaveUser, IInitializable, IDisposable, ILevelLoad
{
    public const string AUDIO_SAVE_KEY = "Audio";
    public const string AUDIO_RESOURCES_PATH = "SFX";
    public const string TOWER_BIGGUN_ID = "BigGun";
    public const string TOWER_MINIGUN_ID = "MiniGun";
    public const string TOWER_MORTAR_ID = "Mortar";
    public const string TOWER_SPINNER_ID = "Spinner";
    public const float DEFAULT_THROTTLE_COOLDOWN = 0.05f;
    public const int DEFAULT_MAX_PER_FRAME = 1;
    public const float MUSIC_FADE_SECONDS = 1.5f;

    /// <summary>
    /// Mix volume of each source as first seen, before a user volume is multiplied in. Keys are
    /// compared by reference, and the table is shared by all controllers because it is static.
    /// </summary>
    private static readonly Dictionary<AudioSource, float> _sourceBaseVolumes = new(ReferenceEqualityComparer.Instance);

    private readonly Dictionary<string, AudioClip> _soundDictionary = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ThrottleState> _throttleStates = new(StringComparer.Ordinal);
    private readonly string[] _mobDeathSounds = [AudioKeys.MONSTER_DEATH1, AudioKeys.MONSTER_DEATH2, AudioKeys.MONSTER_DEATH3, AudioKeys.MONSTER_DEATH4];
    private readonly string[] _minigunShootSounds =
        [AudioKeys.TOWER_MINIGUN_SHOOT1, AudioKeys.TOWER_MINIGUN_SHOOT2, AudioKeys.TOWER_MINIGUN_SHOOT3, AudioKeys.TOWER_MINIGUN_SHOOT4, AudioKeys.TOWER_MINIGUN_SHOOT5];
    private readonly string[] _waveStartSounds = [AudioKeys.WAVE_START1, AudioKeys.WAVE_START2];
    /// <summary>
    /// Starts at -1 so that the first GetNextSound call moves to index 0.
    /// </summary>
    private int _mobDeathSoundIndex = -1;
    private int _minigunShootSoundIndex = -1;
    private int _waveStartSoundIndex = -1;

    private readonly GlobalAudioView? _audioView;
    private Save<AudioSnapshot>? _save;
    /// <summary>
    /// After AcquireDatabase this is the save slot's own record, so writing a volume here changes
    /// what the next save stores.
    /// </summary>
    private AudioSnapshot? _snapshot;
    private AudioSource? _heroWalkingSource;
    private AudioSource? _towerSpinnerSource;
    private bool _isHeroWalkingPlaying;
    private bool _isTowerSpinnerPlaying;

    [Inject] private Clock _clock = null!;
    [Inject] private World _world = null!;

    /// <summary>Asks for the debounced save after a volume change; tests count the requests.</summary>
    internal Action RequestSave = SaveSystem.SaveAsyncDebounced;

    public AudioController(GlobalAudioView? globalAudioView)
    {
        _audioView = globalAudioView;
    }

    /// <summary>The live controller, for UI components that have no injection.</summary>
    public static AudioController? Instance { get; private set; }

    /// <summary>The live volumes; defaults until the save record is bound.</summary>
    private AudioSnapshot Snapshot => _snapshot ??= new AudioSnapshot();

    public float MusicVolume
    {
        get => Snapshot.MusicVolume;
        set
        {
            Snapshot.MusicVolume = ClampVolume(value);
            ApplyMusicVolume();
            RequestSave();
        }
    }

    public float SoundsVolume
    {
        get => Snapshot.SoundsVolume;
        set
        {
            Snapshot.SoundsVolume = ClampVolume(value);
            ApplySoundsVolume();
            RequestSave();
        }
    }

    public float TowersVolume
    {
        get => Snapshot.TowersVolume;
        set
        {
            Snapshot.TowersVolume = ClampVolume(value);
            // Only the spinner loop takes the towers volume; the walking loop is just set again to
            // the value it has.
            ApplyLoopVolumes();
            RequestSave();
        }
    }

    public bool IsHeroWalkingPlaying => _isHeroWalkingPlaying;

    public bool IsTowerSpinnerPlaying => _isTowerSpinnerPlaying;

    public void AcquireDatabase()
    {
        // The slot already turns a stored nil into a default record; keep the slot's record so a save writes what we change.
        _save = new Save<AudioSnapshot>(AUDIO_SAVE_KEY, new AudioSnapshot());
        var data = _save.Data;
        // Stored values are brought into 0 to 1 as well, since they did not pass through the
        // setters.
        data.MusicVolume = ClampVolume(data.MusicVolume);
        data.SoundsVolume = ClampVolume(data.SoundsVolume);
        data.TowersVolume = ClampVolume(data.TowersVolume);
        _snapshot = data;
    }

    public void Initialize()
    {
        Instance = this;
        EnsureLoopSources();
        LoadClips();
        // The first GetSourceVolume call for a source records its current volume as the mix
        // volume, so music and ambient are read here before a fade can change them.
        ApplyMusicVolume();
        if (_audioView?.AmbientSource is { } ambient) ambient.Volume = GetSourceVolume(ambient, SoundsVolume);
    }

    public void Dispose()
    {
        StopGameplayLoops();
        // If a newer controller has already registered itself, its Instance is left in place.
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (_audioView != null && !_audioView.IsDestroyed)
        {
            _audioView.StopRoutine(_musicFadeCoroutine);
            _audioView.StopRoutine(_ambientFadeCoroutine);
        }
        _musicFadeCoroutine = null;
        _ambientFadeCoroutine = null;
        // The sources go with the scene; their mix volumes must not outlive it.
        ForgetBase(_heroWalkingSource);
        ForgetBase(_towerSpinnerSource);
        ForgetBase(_audioView?.MusicSource);
        ForgetBase(_audioView?.SFXSource);
        ForgetBase(_audioView?.StoppableSfxSource);
        ForgetBase(_audioView?.AmbientSource);
        ForgetBase(_audioView?.PitchedSfxSource);
        _heroWalkingSource = null;
        _towerSpinnerSource = null;
    }

    public void LevelLoaded()
    {
    }

    /// <summary>
    /// The walking and spinner loops would otherwise play on after the level, as they have no end
    /// of their own.
    /// </summary>
    public void LevelCompleted() => StopGameplayLoops();

    public void LevelUnloaded() => StopGameplayLoops();

    /// <summary>The source's base (mix) volume times <paramref name="volume"/>.</summary>
    public float GetSourceVolume(AudioSource source, float volume)
    {
        // The base is recorded once and not read again. With a mix volume of 0.8 and a user volume
        // of 0.5 the source is set to 0.4; reading that back as the base would give 0.2 next time.
        if (!_sourceBaseVolumes.TryGetValue(source, out float baseVolume))
        {
            baseVolume = source.Volume;
            _sourceBaseVolumes[source] = baseVolume;
        }
        return baseVolume * volume;
    }

    private static void ForgetBase(AudioSource? source)
    {
        if (source != null) _sourceBaseVolumes.Remove(source);
    }

    /// <summary>
    /// Math.Clamp returns NaN for NaN, which would then reach the sources and the save record, so
    /// NaN becomes 0.
    /// </summary>
    private static float ClampVolume(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private float UserVolume(SoundSource soundSource) => soundSource == SoundSource.Tower ? TowersVolume : SoundsVolume;

    private void ApplyMusicVolume()
    {
        if (_audioView?.MusicSource is not { } music) return;
        // A running fade picks the new volume up itself; setting it here would jump mid-fade.
        if (_musicFadeCoroutine is { IsRunning: true }) return;
        music.Volume = GetSourceVolume(music, MusicVolume);
    }

    private void ApplySoundsVolume()
    {
        // A running ambient fade is left alone, since its target follows the sounds volume by
        // itself.
        if (_audioView?.AmbientSource is { } ambient && _ambientFadeCoroutine is not { IsRunning: true })
            ambient.Volume = GetSourceVolume(ambient, SoundsVolume);
        ApplyLoopVolumes();
    }

    private void ApplyLoopVolumes()
    {
        if (_heroWalkingSource != null) _heroWalkingSource.Volume = GetSourceVolume(_heroWalkingSource, SoundsVolume);
        if (_towerSpinnerSource != null) _towerSpinnerSource.Volume = GetSourceVolume(_towerSpinnerSource, TowersVolume);
    }

    /// <summary>
    /// May be called repeatedly: it adds only the loop source that is missing and does nothing
    /// without a live view. PlaySound and PlayMusic call it too, so the sources also exist if a
    /// sound is asked for before Initialize.
    /// </summary>
    private void EnsureLoopSources()
    {
        if (_audioView == null || _audioView.IsDestroyed) return;
        bool added = false;
        if (_heroWalkingSource == null)
        {
            _heroWalkingSource = AddLoopSource();
            added = true;
        }
        if (_towerSpinnerSource == null)
        {
            _towerSpinnerSource = AddLoopSource();
            added = true;
        }
        if (added) ApplyLoopVolumes();
    }

    private AudioSource AddLoopSource()
    {
        var source = _audioView!.SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = true;
        // A mix volume of 1 makes the loop's volume equal to the user volume. It is entered in the
        // table directly, so the base does not depend on when the source is first read.
        source.Volume = 1f;
        _sourceBaseVolumes[source] = 1f;
        return source;
    }

    private void LoadClips()
    {
        _soundDictionary.Clear();
        var clips = Resources.LoadAll<AudioClip>(AUDIO_RESOURCES_PATH);
        var system = AudioSystem.Of(_world);
        for (int i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            // When two clips share a name the first one wins, and the second is not preloaded.
            if (clip == null || !_soundDictionary.TryAdd(clip.Name, clip)) continue;
            system.Preload(clip);
        }
    }

    /// <summary>
    /// Returns null for an empty or unknown name, which callers take as nothing to play; only the
    /// unknown name is logged.
    /// </summary>
    private AudioClip? FindClip(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_soundDictionary.TryGetValue(name, out var clip)) return clip;
        Log.W("Audio clip not found: " + name, false);
        return null;
    }

    /// <summary>One play per name per frame and none within the cooldown; an accepted play is recorded.</summary>
    private bool TryPassThrottle(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        int frame = _clock.FrameCount;
        float now = (float)_clock.UnscaledTime;
        if (!_throttleStates.TryGetValue(name, out var state)) state = ThrottleState.NeverPlayed;
        if (state.Frame == frame && state.Count >= DEFAULT_MAX_PER_FRAME) return false;
        // The cooldown is tested only on the first request of a new frame. After a play at 1.00 a
        // request at 1.03 is refused (0.03 < 0.05) and one at 1.06 passes.
        if (state.Frame != frame)
        {
            if (now - state.LastPlayTime < DEFAULT_THROTTLE_COOLDOWN) return false;
            state.Frame = frame;
            state.Count = 0;
        }
        // Only accepted plays move the time, so a sound requested on each frame still repeats
        // after the cooldown instead of being held off for good.
        state.LastPlayTime = now;
        state.Count++;
        _throttleStates[name] = state;
        return true;
    }

    private void PlaySound(string name, SoundSource soundSource)
    {
        EnsureLoopSources();
        var sfx = _audioView?.SFXSource;
        // The throttle comes before the clip lookup, so the warning for a missing clip is slowed
        // down as well.
        if (sfx == null || !TryPassThrottle(name)) return;
        var clip = FindClip(name);
        if (clip == null) return;
        // The user volume goes with the single shot, so tower sounds and other sounds can share
        // one source at different volumes.
        sfx.PlayOneShot(clip, UserVolume(soundSource));
    }

    /// <summary>
    /// Steps through the array in order and wraps: with 4 sounds the index runs 0, 1, 2, 3, 0. The
    /// caller keeps the index, and the array must not be empty.
    /// </summary>
    private static string GetNextSound(string[] sounds, ref int index)
    {
        index = index + 1 >= sounds.Length ? 0 : index + 1;
        return sounds[index];
    }

    /// <summary>
    /// Static state outlives a controller, so it is emptied here to keep one test from seeing
    /// another's sources or instance.
    /// </summary>
    internal static void ResetForTests()
    {
        _sourceBaseVolumes.Clear();
        Instance = null;
    }
}
