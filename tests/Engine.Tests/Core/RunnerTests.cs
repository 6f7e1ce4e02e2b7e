/*
 * Checks that a World keeps only components with per-frame work in its running list, and that
 * disabling and enabling one takes it out of the frame and back in.
 */
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tests.Core;

public sealed class RunnerTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class LateOnly : Component
    {
        public int Calls;

        protected internal override void LateUpdate() => Calls++;
    }

    private sealed class Idle : Component
    {
    }

    [Fact]
    public void OnlyComponentsWithPerFrameWorkAreListedAndTheyStillRun()
    {
        for (int i = 0; i < 100; i++) new SceneObject($"Plain {i}").AddComponent<Idle>();
        var late = new SceneObject("Late").AddComponent<LateOnly>();
        // The 100 Idle components override nothing, so LateOnly alone is counted.
        Assert.Equal(1, _world.RunningComponentCount);

        _world.Step(1.0 / 30);
        late.Enabled = false;
        _world.Step(1.0 / 30);
        late.Enabled = true;
        _world.Step(1.0 / 30);
        // Three frames ran, and the middle one found the component disabled.
        Assert.Equal(2, late.Calls);
    }
}
