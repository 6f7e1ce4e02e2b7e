namespace Bulwark.Engine.Particles;

/// <summary>Emits <see cref="Count"/> particles when the system's cycle reaches <see cref="Time"/>.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
