namespace Bulwark.Engine.Particles;

/// <summary>Local particles move with their object; world particles stay where they were born.</summary>
public enum ParticleSimulationSpace
{
    Local = 0,
    World = 1,
}
