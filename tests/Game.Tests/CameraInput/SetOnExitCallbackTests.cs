/*
 * Verifies that the exit callback fires once per visit to the "Open" state, whether the clip plays
 * out or another state cuts it short. The constructor builds an animator with a half-second "Open"
 * clip and a looping-by-default "Idle" clip, then starts "Open". Tests subscribe and advance the
 * world in steps of 1/30 second.
 */
using Bulwark.Engine.Animation;
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;
using Bulwark.Game.View;

namespace Bulwark.Game.Tests.CameraInput;

public sealed class SetOnExitCallbackTests : IDisposable
{
    private readonly World _world = new();
    private readonly Animator _animator;
    private readonly SetOnExitCallback _callback;

    public SetOnExitCallbackTests()
    {
        var obj = new SceneObject("Animated");
        // The object stays inactive until the state name is set, so the callback component first
        // becomes active with its configuration complete.
        obj.SetActive(false);
        _animator = obj.AddComponent<Animator>();
        _animator.AddState("Open", new AnimationClip("Open", 0.5f, loop: false));
        _animator.AddState("Idle", new AnimationClip("Idle", 1f));
        _callback = obj.AddComponent<SetOnExitCallback>();
        _callback._stateName = "Open";
        obj.SetActive(true);
        _animator.Play("Open");
    }

    public void Dispose() => _world.Dispose();

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++) _world.Step(1.0 / 30.0);
    }

    [Fact]
    public void TheStatePlayingThroughRaisesTheCallbackOnce()
    {
        int calls = 0;
        _callback.OnExit += () => calls++;
        // Ten frames are 0.33 s, inside the 0.5 s clip; ten more make 0.67 s, past its end.
        Step(10);
        Assert.Equal(0, calls);
        Step(10);
        Assert.Equal(1, calls);
        _animator.Play("Idle");
        Step(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void LeavingTheStateEarlyRaisesTheCallbackOnce()
    {
        int calls = 0;
        _callback.OnExit += () => calls++;
        Step(3);
        _animator.Play("Idle");
        Step(30);
        Assert.Equal(1, calls);
    }
}
