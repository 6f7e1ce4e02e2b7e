/*
 * Runs a World through HeadlessHost, without a window, and checks the fixed frame time, scripted
 * mouse input and the frame limits of RunUntil.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Hosting;
using Bulwark.Engine.Input;

namespace Bulwark.Engine.Tests.Core;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void FramesAdvanceAThirtiethOfASecondAndScriptedInputReachesTheWorld()
    {
        var host = new HeadlessHost(_world);
        host.Input.SetMouse(new Vector2(5, 6), true);
        host.RunFrames(3);
        Assert.Equal(3, _world.Clock.FrameCount);
        // Three frames of 1/30 s add up to 0.1 s.
        Assert.Equal(0.1, _world.Clock.UnscaledTime, 5);
        // The pressed mouse is read as touch 0, and after three frames without movement it is
        // stationary.
        Assert.Equal(TouchPhase.Stationary, _world.Input.GetTouch(0).Phase);

        // Starts from frame 3 and stops once the condition holds, at frame 10, well before the
        // limit of 100.
        Assert.True(host.RunUntil(() => _world.Clock.FrameCount >= 10, 100));
        Assert.Equal(10, _world.Clock.FrameCount);
        Assert.False(host.RunUntil(() => false, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.RunFrames(-1));
    }
}
