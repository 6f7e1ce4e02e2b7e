namespace Bulwark.Engine.Core;

/// <summary>The fixed steps of one frame, in the order they run.</summary>
public enum FrameStage
{
    /// <summary>Poll the input devices.</summary>
    Input = 0,

    /// <summary>Dispatch UI pointer events.</summary>
    UiEvents = 1,

    /// <summary>Runs after every component's Update (the container's Tick list).</summary>
    Update = 2,

    /// <summary>Runs after every component's LateUpdate (the container's LateTick list).</summary>
    LateUpdate = 3,

    /// <summary>After the engine's routines: tweens, animators, particles.</summary>
    Animation = 4,

    /// <summary>Build the draw list and draw it.</summary>
    Render = 5,
}
