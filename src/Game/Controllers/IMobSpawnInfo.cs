namespace Bulwark.Game.Controllers;

/// <summary>The wave the battle is in.</summary>
public interface IMobSpawnInfo
{
    /// <summary>The 1-based wave number, or -1 before the mob controller is initialised.</summary>
    int CurrentWaveIndex { get; }
}
