namespace Bulwark.Engine.Audio;

/// <summary>One sounding clip of a source and the position the engine keeps for it.</summary>
internal struct AudioVoice
{
    public AudioClip? Clip;
    public int Handle;
    public double Time;
    public float VolumeScale;
    public int StartFrame;
    public bool IsPaused;

    public readonly bool IsActive => Clip != null;
}
