/*
 * Stands in for a sound device by logging started voices and tracking which are still live,
 * without producing sound. Play logs the start and hands out a voice number, under which the
 * current volume is kept until Stop removes it.
 */
using Bulwark.Engine.Audio;

namespace Bulwark.Game.Tests.Audio;

/// <summary>A sound device that plays nothing and remembers every voice it was asked to start.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    /// <summary>
    /// Holds the volume at the moment of the start; later SetVolume calls do not alter it.
    /// </summary>
    public readonly List<(string Clip, float Volume, bool Loop)> Plays = new();
    /// <summary>
    /// Also serves as the set of live voices: a voice plays for as long as it has an entry, so even
    /// a one-shot lasts until Stop.
    /// </summary>
    private readonly Dictionary<int, float> _volumes = new();
    private int _next;

    public string Name => "recording";

    public int Count(string clip) => Plays.Count(p => p.Clip == clip);

    /// <summary>
    /// Gives 0 for a voice that is unknown or stopped.
    /// </summary>
    public float VolumeOf(int voice) => _volumes.GetValueOrDefault(voice);

    public bool Open() => true;

    public bool Load(AudioClip clip) => true;

    public void Unload(AudioClip clip)
    {
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Plays.Add((clip.Name, volume, loop));
        // Incremented before use, so the first voice is 1.
        _volumes[++_next] = volume;
        return _next;
    }

    public void Stop(int voice) => _volumes.Remove(voice);

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void SetVolume(int voice, float volume) => _volumes[voice] = volume;

    public void SetPitch(int voice, float pitch)
    {
    }

    public void SetLoop(int voice, bool loop)
    {
    }

    public void Seek(int voice, float seconds)
    {
    }

    public bool IsPlaying(int voice) => _volumes.ContainsKey(voice);

    public void SetMasterVolume(float volume)
    {
    }

    public void Update()
    {
    }

    public void Close()
    {
    }
}
