/*
 * Tests the tween system by advancing a World in fixed frames of 0.1 s and comparing values with
 * the point on the timeline they should have reached. Creating a tween returns a handle that sets
 * easing, loops, links and callbacks; the world's runner then moves it once per step. Finished
 * tweens give their state back to a pool, so several tests look at what an old handle may still do
 * and at what a start allocates. Linear easing is used where values midway are checked, which
 * keeps the expected numbers simple fractions.
 */
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tweens;
using Bulwark.Engine.UI;
using System.Numerics;

namespace Bulwark.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    private const double FRAME = 0.1;
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _world.Step(FRAME);
    }

    /// <summary>
    /// Five frames are 0.5 s of a 1 s tween. A scaled tween stands still at time scale 0, while an
    /// unscaled one reaches 0.5 at scale 0 and at scale 2 alike.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 0.5f)]
    [InlineData(false, 1f, 0.5f)]
    [InlineData(true, 2f, 0.5f)]
    public void ScaledTweensStopAtTimeScaleZeroWhileUnscaledOnesRun(bool unscaled, float timeScale, float expected)
    {
        float value = 0f;
        Tweening.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled(unscaled);
        _world.Clock.TimeScale = timeScale;
        Frames(5);
        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void SequenceAppendsJoinsIntervalsAndCallbacksOnUnscaledTimeAtTimeScaleZero()
    {
        float a = 0f, b = 0f;
        var log = new List<string>();
        _world.Clock.TimeScale = 0f;
        // Timeline: a rises from 0 to 0.4 s, b joins at 0 and ends at 0.2, the interval lasts
        // until 0.6, the callback fires there, and a falls until 0.8.
        var seq = Tweening.Sequence()
            .Append(Tweening.To(() => a, v => a = v, 1f, 0.4f).SetEase(Ease.Linear))
            .Join(Tweening.To(() => b, v => b = v, 2f, 0.2f).SetEase(Ease.Linear))
            .AppendInterval(0.2f)
            .AppendCallback(() => log.Add($"cb@{a:0.0}"))
            .Append(Tweening.To(() => a, v => a = v, 0f, 0.2f).SetEase(Ease.Linear))
            .SetUnscaled()
            .OnComplete(() => log.Add("done"));
        Assert.Equal(0.8f, seq.Duration(), 4);
        Frames(2);
        Assert.Equal(0.5f, a, 4);
        Assert.Equal(2f, b, 4);
        Frames(5);
        Assert.Equal(new[] { "cb@1.0" }, log);
        // At 0.7 s the last tween is halfway from 1 to 0. It must read its start value when its
        // turn comes; read while building, that value would have been 0 and nothing would move.
        Assert.Equal(0.5f, a, 4);
        Frames(2);
        Assert.Equal(0f, a, 4);
        Assert.Equal(new[] { "cb@1.0", "done" }, log);
        Assert.False(seq.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 3.5, 0.5f, true)]
    [InlineData(LoopType.Restart, 3, 2.5, 0.5f, true)]
    [InlineData(LoopType.Yoyo, 2, 1.5, 0.5f, true)]
    [InlineData(LoopType.Yoyo, 2, 1.8, 0.2f, true)]
    [InlineData(LoopType.Yoyo, 2, 2.5, 0f, false)]
    [InlineData(LoopType.Restart, -1, 10.3, 0.3f, true)]
    public void LoopsRestartOrPlayBack(LoopType type, int loops, double seconds, float expected, bool active)
    {
        float value = 0f;
        var t = Tweening.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        // Division by 0.1 can land just under a whole number, and a bare cast would then drop a
        // frame.
        int frames = (int)Math.Round(seconds / FRAME);
        Frames(frames);
        // Three loops of 1 s are over by 3.5 s, so the tween rests at its end value and is
        // inactive. The table row holds the values of a running loop, and both are adjusted here.
        if (type == LoopType.Restart && loops == 3 && seconds > 3) expected = 1f;
        Assert.Equal(expected, value, 3);
        Assert.Equal(active && !(loops == 3 && seconds > 3), t.IsActive);
    }

    [Fact]
    public void LoopingSequenceRunsItsCallbackEveryLoop()
    {
        int calls = 0;
        float x = 0f;
        Tweening.Sequence()
            .Append(Tweening.To(() => x, v => x = v, 5f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => x = 0f)
            .AppendInterval(0.5f)
            .AppendCallback(() => calls++)
            .SetLoops(-1);
        // One loop lasts 1 s. After 3.3 s three loops have been counted and the fourth is 0.3 s
        // into its 0.5 s rise to 5, which gives 3.
        Frames(33);
        Assert.Equal(3, calls);
        Assert.Equal(3f, x, 3);
    }

    [Fact]
    public void KillCallbacksTellTheOwnersKillFromAnOutsideOne()
    {
        var owner = new object();
        var infos = new List<TweenKillInfo>();
        float v = 0f;
        var own = Tweening.To(() => v, x => v = x, 1f, 1f).OnKill(infos.Add);
        var outside = Tweening.To(() => v, x => v = x, 1f, 1f).OnKill(infos.Add);
        var completed = Tweening.To(() => v, x => v = x, 1f, 0.1f).OnKill(infos.Add);
        // One frame is enough to finish the 0.1 s tween, so its report comes first in the list,
        // ahead of the two manual kills.
        Frames(1);
        own.Kill(false, owner);
        outside.Kill();
        Frames(1);
        Assert.Equal(3, infos.Count);
        Assert.Equal(new TweenKillInfo(TweenKillReason.Completed, null, true), infos[0]);
        Assert.True(infos[1].IsKilledBy(owner));
        Assert.False(infos[2].IsKilledBy(owner));
        Assert.Equal(TweenKillReason.Killed, infos[2].Reason);
        // The tween is already dead, so killing it again must not report a second time.
        own.Kill();
        Assert.Equal(3, infos.Count);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndRunsOnComplete()
    {
        float v = 0f;
        var log = new List<string>();
        var t = Tweening.To(() => v, x => v = x, 4f, 10f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Frames(1);
        t.Kill(complete: true);
        Assert.Equal(4f, v);
        // The order matters: OnComplete runs before OnKill, even when the end is forced after 0.1
        // s of 10.
        Assert.Equal(new[] { "complete", "kill" }, log);
        Assert.False(t.IsActive);
    }

    [Theory]
    [InlineData(false, TweenKillReason.LinkDisabled)]
    [InlineData(true, TweenKillReason.LinkDestroyed)]
    public void LinkedTweensDieWithTheirObject(bool destroy, TweenKillReason reason)
    {
        var host = new SceneObject("host");
        float v = 0f;
        TweenKillReason seen = TweenKillReason.None;
        var t = Tweening.To(() => v, x => v = x, 1f, 1f).SetLink(host).OnKill(i => seen = i.Reason);
        Frames(1);
        if (destroy) SceneObject.Destroy(host);
        else host.SetActive(false);
        // Destroying waits for the end of a frame, so another step is needed before the link's
        // effect is checked.
        Frames(1);
        Assert.False(t.IsActive);
        Assert.Equal(reason, seen);
    }

    [Fact]
    public void AStaleHandleNeverReachesTheTweenThatReusesItsState()
    {
        float a = 0f, b = 0f;
        var first = Tweening.To(() => a, x => a = x, 1f, 0.1f);
        Frames(2);
        Assert.False(first.IsActive);
        var second = Tweening.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear);
        // These calls go through the handle of a finished tween whose state now serves the second
        // one. They must do nothing, or the second tween would die or start looping.
        first.Kill();
        first.SetLoops(5);
        Frames(5);
        Assert.True(second.IsActive);
        Assert.Equal(0.5f, b, 4);
        // Proves that the state really was reused; without that the checks above would say nothing
        // about stale handles.
        Assert.Same(first.Core, second.Core);
    }

    [Fact]
    public void DelayedCallAndValueTweensRunOnceThenEnd()
    {
        int calls = 0;
        var seen = new List<float>();
        Tweening.DelayedCall(0.25f, () => calls++);
        Tweening.Value(10f, 20f, 0.2f, seen.Add).SetEase(Ease.Linear);
        Frames(5);
        Assert.Equal(1, calls);
        // Two frames cover the 0.2 s, giving 15 and 20. The start value of 10 is not reported, and
        // the delayed call comes in the third frame, the first one past 0.25 s.
        Assert.Equal(new[] { 15f, 20f }, seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(0, Tweening.Runner.ActiveCount);
    }

    /// <summary>
    /// Worked values: OutQuad 1 - 0.5^2 = 0.75, InOutQuad 2 * 0.25^2 = 0.125, OutCubic 1 - 0.5^3 =
    /// 0.875, InOutSine (1 - cos(pi / 4)) / 2 = 0.146447.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.146447f)]
    public void EasesMatchTheirFormulas(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void ShortcutsDriveTransformsRectsGroupsAndImages()
    {
        var panel = SceneObject.CreateUI("panel");
        var group = panel.AddComponent<CanvasGroup>();
        var image = panel.AddComponent<Image>();
        var rt = panel.RectTransform!;
        rt.AnchoredPosition = new Vector2(5, 7);
        Tweening.Sequence()
            .Append(rt.TweenAnchoredX(105, 0.2f).SetEase(Ease.Linear))
            .Join(group.TweenAlpha(0f, 0.2f).SetEase(Ease.Linear))
            .Join(image.TweenFillAmount(0.5f, 0.2f).SetEase(Ease.Linear))
            .Append(panel.Transform.TweenScale(2f, 0.1f))
            .SetLink(panel);
        Frames(1);
        // Halfway from 5 to 105 is 55, and y keeps its 7 because the shortcut drives x alone.
        // Alpha and fill both start from 1.
        Assert.Equal(new Vector2(55, 7), rt.AnchoredPosition);
        Assert.Equal(0.5f, group.Alpha, 4);
        Assert.Equal(0.75f, image.FillAmount, 4);
        Frames(2);
        Assert.Equal(new Vector3(2f), panel.Transform.LocalScale);
    }

    private sealed class Gauge
    {
        public float Level;
    }

    private sealed class GaugeLevel : TweenProperty<Gauge, float>
    {
        /// <summary>
        /// The property keeps no state and gets its target passed in, so one instance can serve
        /// many tweens at once without an allocation for each.
        /// </summary>
        public static readonly GaugeLevel Instance = new();
        public override float Get(Gauge target) => target.Level;
        public override void Set(Gauge target, float value) => target.Level = value;
    }

    [Fact]
    public void ATypedTweenReadsItsStartLoopsBackAndForthAndPlaysFromItsEnd()
    {
        var gauge = new Gauge { Level = 2f };
        Tweening.To(gauge, GaugeLevel.Instance, 4f, 0.2f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        Frames(1);
        Assert.Equal(3f, gauge.Level, 4);
        // At 0.3 s the second, backward pass is half done, so the level is 3 again on its way down
        // to 2.
        Frames(2);
        Assert.Equal(3f, gauge.Level, 4);
        Frames(1);
        Assert.Equal(2f, gauge.Level, 4);

        var from = new Gauge { Level = 1f };
        Tweening.To(from, GaugeLevel.Instance, 9f, 0.2f).SetEase(Ease.Linear).From();
        Frames(1);
        Assert.Equal(5f, from.Level, 4);
        // The refusal comes from To itself, before any frame runs, because int is not a value type
        // the runner can tween.
        Assert.Throws<NotSupportedException>(() => TweenRunner.Of(_world).To(gauge, new Unsupported(), 1, 1f));
    }

    private sealed class Unsupported : TweenProperty<Gauge, int>
    {
        public override int Get(Gauge target) => 0;
        public override void Set(Gauge target, int value) { }
    }

    [Fact]
    public void StartingShortcutTweensAllocatesNothingOnceThePoolIsWarm()
    {
        var target = new SceneObject("t").Transform;
        var gauge = new Gauge();
        // Warming up starts 64 tweens at once, more than the 32 of a measured round. Each lasts
        // half a frame, so the steps that follow finish them and refill the pool.
        for (int i = 0; i < 32; i++)
        {
            target.TweenLocalMove(Vector3.One, 0.05f);
            Tweening.To(gauge, GaugeLevel.Instance, 1f, 0.05f);
        }
        Frames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 5; round++)
        {
            for (int i = 0; i < 16; i++)
            {
                target.TweenLocalMove(new Vector3(i), 0.05f).SetEase(Ease.OutCubic).SetLink(target.SceneObject);
                Tweening.To(gauge, GaugeLevel.Instance, i, 0.05f);
            }
            Frames(1);
        }
        // The count covers this thread alone and includes the frames, so running and finishing
        // tweens must be free of allocations too, not just starting them.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void NestedSequencesAndInsertsKeepTheirPlaceAndChildrenCannotBeKilledAlone()
    {
        float a = 0f, b = 0f;
        var log = new List<string>();
        var inner = Tweening.Sequence()
            .Append(Tweening.To(() => a, v => a = v, 1f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("inner"));
        var child = Tweening.To(() => b, v => b = v, 1f, 0.2f).SetEase(Ease.Linear);
        // The inner sequence runs from 0.1 to 0.3 s and the inserted child from 0.15 to 0.35,
        // which sets the total length. At 0.2 s a is 0.1 / 0.2 = 0.5 and b is 0.05 / 0.2 = 0.25.
        var outer = Tweening.Sequence()
            .AppendInterval(0.1f)
            .Append(inner)
            .Insert(0.15f, child)
            .AppendCallback(() => log.Add("outer"));
        Assert.Equal(0.35f, outer.Duration(), 4);
        Frames(2);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(0.25f, b, 3);
        // A tween placed in a sequence belongs to it, so killing it alone is ignored. It ends
        // together with the sequence.
        child.Kill();
        Assert.True(child.IsActive);
        Frames(2);
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        Assert.Equal(new[] { "inner", "outer" }, log);
        Assert.False(child.IsActive);
    }

    [Fact]
    public void ATweenWhoseSetterThrowsEndsAloneAndTheOthersRunOn()
    {
        var log = new Bulwark.Engine.Logging.CaptureLogSink();
        using var _ = Bulwark.Engine.Logging.EngineLog.AddSink(log);
        float v = 0f;
        var broken = Tweening.To(() => 0f, _ => throw new InvalidOperationException("target is gone"), 1f, 1f);
        var fine = Tweening.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear);
        Frames(2);
        Assert.False(broken.IsActive);
        Assert.True(fine.IsActive);
        Assert.Equal(0.2f, v, 4);
        // Two frames ran but one error was logged, so the failing tween was dropped on its first
        // throw and not tried again.
        Assert.Equal(1, log.Count(Bulwark.Engine.Logging.LogLevel.Error));
    }
}
