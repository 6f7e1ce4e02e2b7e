/*
 * Takes the place of an audio device in tests: it makes no sound, but hands out voice numbers and
 * keeps a text line for requests such as load, play and stop. Play puts the voice into Live and
 * Stop takes it out. No clip runs to its end here, so even a voice that doesn't loop counts as
 * playing until Stop is called on it.
 */
using Bulwark.Engine.Audio;

namespace Bulwark.Engine.Tests.Audio;

/// <summary>A device that hands out voices and records what the engine asks of each.</summary>
internal sealed class RecordingAudioBackend(bool opens = true, params string[] undecodable) : IAudioBackend
{
    public readonly List<string> Calls = new();
    public readonly Dictionary<int, float> Volumes = new();
    public readonly HashSet<int> Live = new();
    private int _next;

    public string Name => "recording";

    public bool IsClosed { get; private set; }

    public bool Open() => opens;

    public bool Load(AudioClip clip)
    {
        Calls.Add("load " + clip.Name);
        return !undecodable.Contains(clip.Name);
    }

    public void Unload(AudioClip clip) => Calls.Add("unload " + clip.Name);

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        // Counting up before use makes the first voice 1, and a stopped voice's number is not
        // handed out again.
        int voice = ++_next;
        Live.Add(voice);
        Volumes[voice] = volume;
        Calls.Add($"play {clip.Name} {voice}{(loop ? " loop" : "")}");
        return voice;
    }

    public void Stop(int voice)
    {
        // A second Stop for the same voice, or one for an unknown voice, leaves no line.
        if (Live.Remove(voice)) Calls.Add($"stop {voice}");
    }

    public void Pause(int voice) => Calls.Add($"pause {voice}");

    public void Resume(int voice) => Calls.Add($"resume {voice}");

    public void SetVolume(int voice, float volume) => Volumes[voice] = volume;

    public void SetPitch(int voice, float pitch) { }

    public void SetLoop(int voice, bool loop) { }

    public void Seek(int voice, float seconds) { }

    public bool IsPlaying(int voice) => Live.Contains(voice);

    public void SetMasterVolume(float volume) => Calls.Add($"master {volume}");

    public void Update() { }

    public void Close() => IsClosed = true;
}
