namespace Bulwark.Game.Controllers;

/// <summary>The tower IDs a reward may offer.</summary>
public interface IAvailableTowers
{
    /// <summary>A new array of the tower IDs in configuration order.</summary>
    string[] GetAvailableTowers();
}
