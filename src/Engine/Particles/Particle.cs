using System.Numerics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.Particles;

/// <summary>One live particle; the position is in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
