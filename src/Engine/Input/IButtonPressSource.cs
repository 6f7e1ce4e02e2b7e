namespace Bulwark.Engine.Input;

/// <summary>
/// An input source that also counts button presses between polls, so a press and release inside one frame (a quick
/// tap on a touchpad) still reaches the game as a click.
/// </summary>
public interface IButtonPressSource
{
    /// <summary>Presses of <paramref name="button"/> since the last call, and resets the count.</summary>
    int TakeMouseButtonPresses(int button);
}
