namespace Bulwark.Game.Controllers;

/// <summary>The player's base: its hit points and the mobs' damage to it.</summary>
public interface IBaseProvider
{
    event Action? OnDead;
    bool IsLoaded { get; }

    /// <summary>Loaded and alive.</summary>
    bool IsAlive { get; }

    void DealDamage(float damage);
    float BaseHP { get; }

    /// <summary>Current over max hit points.</summary>
    float BaseHP01 { get; }
}
