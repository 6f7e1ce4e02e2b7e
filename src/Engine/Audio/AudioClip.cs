namespace Bulwark.Engine.Audio;

/// <summary>
/// A sound file known by its header: the backend decodes or streams <see cref="FilePath"/> itself,
/// so the length is known even when no audio device is open.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Clips longer than this are streamed rather than decoded whole.</summary>
    public const float STREAM_THRESHOLD_SECONDS = 10f;

    public AudioClip(string name, string filePath, int channels, int frequency, long sampleFrames)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}' has {channels} channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), $"Clip '{name}' has a sample rate of {frequency}.");
        Name = name;
        FilePath = filePath;
        Channels = channels;
        Frequency = frequency;
        SampleFrames = Math.Max(0, sampleFrames);
    }

    public string Name { get; set; }

    public string FilePath { get; }

    public int Channels { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    /// <summary>Samples per channel.</summary>
    public long SampleFrames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)((double)SampleFrames / Frequency);

    public bool IsStreamed => Length > STREAM_THRESHOLD_SECONDS;

    /// <summary>Backend-owned sound or music handle; the engine never reads it.</summary>
    internal object? BackendHandle { get; set; }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
