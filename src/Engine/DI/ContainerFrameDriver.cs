using Bulwark.Engine.Core;

namespace Bulwark.Engine.DI;

/// <summary>
/// Hooks a container's Tick and LateTick lists into a world's frame: Tick after the components' Update,
/// LateTick after their LateUpdate. Dispose unhooks.
/// </summary>
public sealed class ContainerFrameDriver : IDisposable
{
    private readonly World _world;
    private readonly TickStep _tick;
    private readonly LateTickStep _lateTick;

    public ContainerFrameDriver(World world, Container container)
    {
        _world = world;
        _tick = new TickStep(container);
        _lateTick = new LateTickStep(container);
        world.AddStep(FrameStage.Update, _tick);
        world.AddStep(FrameStage.LateUpdate, _lateTick);
    }

    public void Dispose()
    {
        _world.RemoveStep(FrameStage.Update, _tick);
        _world.RemoveStep(FrameStage.LateUpdate, _lateTick);
    }

    private sealed class TickStep(Container container) : IFrameStep
    {
        public void RunFrameStep(World world) => container.Tick();
    }

    private sealed class LateTickStep(Container container) : IFrameStep
    {
        public void RunFrameStep(World world) => container.LateTick();
    }
}
