namespace Bulwark.Game.Controllers;

/// <summary>Queues a chest for a one-of-three reward choice.</summary>
public interface IOneOfThreeCollect
{
    /// <summary>Appends a chest ID to the queue of choices.</summary>
    void Collect(string reward);
}
