using System.Runtime.CompilerServices;
using Bulwark.Engine.Core;
using Bulwark.Engine.Logging;

namespace Bulwark.Engine.Audio;

/// <summary>
/// The sound device of one world and the clock of its playing sources. The host installs a backend before the first
/// scene; a world that never had one gets the silent backend the first time a source plays. Sources advance on
/// unscaled time in the animation stage, so a paused game still finishes its sounds and fades.
/// </summary>
public sealed class AudioSystem : IFrameStep
{
    private static readonly ConditionalWeakTable<World, AudioSystem> Systems = new();

    private readonly World _world;
    private readonly HashSet<AudioClip> _loaded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> _failed = new(ReferenceEqualityComparer.Instance);
    private readonly SwapBackSet<AudioSource> _sources = new();
    private float _masterVolume = 1f;
    private bool _isClosed;

    private AudioSystem(World world, IAudioBackend backend)
    {
        _world = world;
        Backend = backend;
        world.AddStep(FrameStage.Animation, this);
    }

    public IAudioBackend Backend { get; }

    /// <summary>True when nothing can be heard (headless, or no device opened).</summary>
    public bool IsSilent => Backend is NullAudioBackend;

    /// <summary>Scales every voice; [0, 1].</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            Backend.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>Sources with a voice playing or paused.</summary>
    public int ActiveSourceCount => _sources.Count;

    /// <summary>
    /// Opens <paramref name="backend"/> for the world; when it finds no device the world gets the silent backend, which
    /// logs the one warning.
    /// </summary>
    public static AudioSystem Install(World world, IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(backend);
        if (Systems.TryGetValue(world, out _))
            throw new InvalidOperationException("This world already has its audio set up; install the backend before any source plays.");
        IAudioBackend chosen = backend;
        bool opened;
        try { opened = backend.Open(); }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            opened = false;
        }
        if (!opened && backend is not NullAudioBackend)
        {
            chosen = new NullAudioBackend($"the {backend.Name} backend found no audio device");
            chosen.Open();
        }
        var system = new AudioSystem(world, chosen);
        Systems.Add(world, system);
        return system;
    }

    /// <summary>The world's audio, set up silent when the host installed none.</summary>
    public static AudioSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Systems.TryGetValue(world, out var system) ? system : Install(world, new NullAudioBackend());
    }

    /// <summary>The world's audio if it was set up.</summary>
    public static AudioSystem? Find(World world) => Systems.TryGetValue(world, out var system) ? system : null;

    /// <summary>Decodes the clip now rather than at its first play; false when it cannot be decoded.</summary>
    public bool Preload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return EnsureLoaded(clip);
    }

    internal bool EnsureLoaded(AudioClip clip)
    {
        if (_isClosed || _failed.Contains(clip)) return false;
        if (_loaded.Contains(clip)) return true;
        bool ok;
        try { ok = Backend.Load(clip); }
        catch (Exception e)
        {
            EngineLog.Exception(e, clip);
            ok = false;
        }
        if (ok)
        {
            _loaded.Add(clip);
            return true;
        }
        _failed.Add(clip);
        EngineLog.Warning($"Audio clip '{clip.Name}' cannot be decoded; it plays silently.", clip);
        return false;
    }

    /// <summary>Starts a voice, or returns the silent voice 0 for a clip that cannot sound.</summary>
    internal int StartVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!EnsureLoaded(clip)) return 0;
        try { return Backend.Play(clip, volume, pitch, loop); }
        catch (Exception e)
        {
            EngineLog.Exception(e, clip);
            return 0;
        }
    }

    internal int FrameCount => _world.Clock.FrameCount;

    internal bool IsClosed => _isClosed;

    internal void Track(AudioSource source) => _sources.Add(source);

    internal void Untrack(AudioSource source) => _sources.Remove(source);

    public void RunFrameStep(World world)
    {
        float dt = world.Clock.UnscaledDeltaTime;
        int frame = world.Clock.FrameCount;
        // Backwards, so a source that finishes and swaps the last one into its slot skips nobody.
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            if (i >= _sources.Count) continue;
            var source = _sources[i];
            try { source.Advance(dt, frame); }
            catch (Exception e) { EngineLog.Exception(e, source); }
        }
        Backend.Update();
    }

    /// <summary>Stops every voice and closes the device; the world stays silent afterwards.</summary>
    public void Close()
    {
        if (_isClosed) return;
        for (int i = _sources.Count - 1; i >= 0; i--)
            if (i < _sources.Count) _sources[i].Stop();
        _isClosed = true;
        _world.RemoveStep(FrameStage.Animation, this);
        try
        {
            foreach (var clip in _loaded) Backend.Unload(clip);
            Backend.Close();
        }
        catch (Exception e) { EngineLog.Exception(e); }
        _loaded.Clear();
    }
}
