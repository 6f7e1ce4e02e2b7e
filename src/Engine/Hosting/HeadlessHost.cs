using Bulwark.Engine.Core;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.Hosting;

/// <summary>
/// Runs a world's real frame loop without a window: the null renderer, no device input, and a simulated
/// 1/30 s per frame. Tests, soak runs and benchmarks drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public const double FRAME_SECONDS = 1.0 / 30.0;

    public HeadlessHost(World world, double frameSeconds = FRAME_SECONDS)
    {
        World = world;
        FrameSeconds = frameSeconds;
        world.Rendering.Backend = NullRenderBackend.Instance;
        _ = world.Input;
    }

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
}
