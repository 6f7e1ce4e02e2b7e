using Bulwark.Engine.Core;
using Bulwark.Engine.Input;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.Hosting;

/// <summary>
/// Runs a world's real frame loop without a window: the null renderer, scripted input (<see cref="Input"/>) and a
/// simulated 1/30 s per frame. Tests, soak runs and benchmarks drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public const double FRAME_SECONDS = 1.0 / 30.0;

    public HeadlessHost(World world, double frameSeconds = FRAME_SECONDS)
    {
        World = world;
        FrameSeconds = frameSeconds;
        world.Rendering.Backend = NullRenderBackend.Instance;
        world.Input.Source = Input;
    }

    /// <summary>The world's input source: put fingers down, move the mouse, hold keys; the next frame reads them.</summary>
    public InputSimulator Input { get; } = new();

    public World World { get; }

    public double FrameSeconds { get; }

    /// <summary>Frames run so far by this host.</summary>
    public int FramesRun { get; private set; }

    public void RunFrame()
    {
        World.Step(FrameSeconds);
        FramesRun++;
    }

    /// <summary>Runs <paramref name="frames"/> frames; an exception past the frame's own guards stops the run and propagates.</summary>
    public void RunFrames(int frames)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A frame count cannot be negative.");
        for (int i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each) or <paramref name="maxFrames"/> ran; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }
}
