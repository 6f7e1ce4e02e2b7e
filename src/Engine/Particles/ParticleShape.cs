namespace Bulwark.Engine.Particles;

/// <summary>Where particles are born and which way they start moving.</summary>
public enum ParticleShape
{
    /// <summary>At the origin, in any direction.</summary>
    Point = 0,

    /// <summary>Inside a sphere of the shape radius, moving away from its centre.</summary>
    Sphere = 1,

    /// <summary>On a disc of the shape radius, moving along local +Z within the cone angle.</summary>
    Cone = 2,
}
