/*
 * Checks curves and gradients as plain functions of time, then animators that apply such curves to
 * scene objects. MakeAnimator builds the two-state Walk and Attack machine that most animator
 * tests share, in manual mode so that time moves only through Update. Tests that need the world's
 * clock switch the mode and call Step instead. The last test uses a clip bound to a child path to
 * check allocation and the lookup of a replaced child.
 */
using Bulwark.Engine.Animation;
using Bulwark.Engine.Core;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tests.Animation;

public sealed class CurveAndAnimatorTests : IDisposable
{
    /// <summary>
    /// Scene objects are created without naming a world yet move when this one steps, so it has to
    /// exist before them. xUnit builds a new instance, and so a new world, for each test.
    /// </summary>
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-2f, -2f)]
    public void ACurveWithoutKeysReturnsItsInput(float t, float expected) => Assert.Equal(expected, new AnimationCurve().Evaluate(t));

    /// <summary>
    /// Between the keys the expected value is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 =
    /// 0.15625. Outside them the nearest end value holds.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void EaseInOutCurvesAreSmoothAndHoldTheirEnds(float t, float expected)
        => Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 5);

    [Fact]
    public void TangentsShapeTheCurveAndLinearCurvesStayStraight()
    {
        Assert.Equal(0.25f, AnimationCurve.Linear(0, 0, 2, 1).Evaluate(0.5f), 5);
        // The outgoing tangent of 3 lifts the start: at 0.2 it adds 3 × 0.128 to the 0.104 of a
        // flat start, giving about 0.49.
        var steep = new AnimationCurve(new Keyframe(0, 0, 0, 3), new Keyframe(1, 1, 0, 0));
        Assert.True(steep.Evaluate(0.2f) > 0.3f);
        // An infinite tangent turns the segment into a step, which holds the first key's value
        // until the next key.
        var step = new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 1));
        Assert.Equal(0f, step.Evaluate(0.9f));
    }

    [Fact]
    public void GradientsBlendColourAndAlphaKeysApart()
    {
        var g = new Gradient(new[] { (0f, Color.Red), (1f, Color.Blue) }, new[] { (0f, 1f), (0.5f, 0f) });
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0f), g.Evaluate(0.5f));
        // Colour keys span 0 to 1 but alpha keys only 0 to 0.5, so at 0.25 the colour is a quarter
        // of the way and alpha is already half gone.
        Assert.Equal(new Color(0.75f, 0f, 0.25f, 0.5f), g.Evaluate(0.25f));
        Assert.Equal(new Color(0f, 0f, 1f, 0f), g.Evaluate(2f));
    }

    private static Animator MakeAnimator(List<string> log)
    {
        var obj = new SceneObject("mob");
        var animator = obj.AddComponent<Animator>();
        var walk = new AnimationClip("walk", 1f, loop: true)
            .WithCurve(AnimationCurve.Linear(0, 0, 1, 1), static (o, v) => o.Transform.LocalScale = new System.Numerics.Vector3(1, 1 + v, 1));
        var attack = new AnimationClip("attack", 0.5f, loop: false);
        animator.AddState("Walk", walk);
        // At speed 2 the 0.5 s clip lasts 0.25 s, the length the tests see as CurrentStateLength.
        animator.AddState("Attack", attack, speed: 2f);
        // With no source state named, the trigger works from Walk without a transition of Walk's
        // own. The way back has no trigger and waits for the exit time, one full play of Attack.
        animator.AddTransition(new AnimatorTransition(null, "Attack", "attack"));
        animator.AddTransition(new AnimatorTransition("Attack", "Walk", null, ExitTime: 1f));
        animator.AddStateExitCallback("Attack", () => log.Add("attack done"));
        animator.StateExited += s => log.Add("left " + s);
        animator.UpdateMode = AnimatorUpdateMode.Manual;
        return animator;
    }

    [Fact]
    public void StatesPlayFromANormalisedTimeAndTriggersMoveBetweenThem()
    {
        var log = new List<string>();
        var a = MakeAnimator(log);
        // Play applies the pose at once: the scale is already 1 + 0.377 before any Update.
        a.Play("Walk", 0.377f);
        Assert.Equal(1.377f, a.Transform.LocalScale.Y, 4);
        a.Update(0.5f);
        Assert.Equal(0.877f, a.NormalizedTime, 4);
        Assert.Equal(1f, a.CurrentStateLength);
        a.SetTrigger("attack");
        // A trigger withdrawn before the next Update must leave no trace, so the following 0.1 s
        // stays in Walk.
        a.ResetTrigger("attack");
        a.Update(0.1f);
        Assert.True(a.IsInState("Walk"));
        a.SetTrigger("attack");
        a.Update(0.1f);
        Assert.True(a.IsInState("Attack"));
        Assert.Equal(0.25f, a.CurrentStateLength);
        // 0.3 s exceeds Attack's 0.25 s, so the exit-time transition fires. The log then fixes the
        // order: the state's own callback runs before the StateExited event.
        a.Update(0.3f);
        Assert.True(a.IsInState("Walk"));
        Assert.Equal(new[] { "left Walk", "attack done", "left Attack" }, log);
    }

    [Fact]
    public void EnabledAnimatorsFollowTheClockAndStopWhenDisabled()
    {
        var a = MakeAnimator(new List<string>());
        a.UpdateMode = AnimatorUpdateMode.Scaled;
        a.Play("Walk");
        _world.Step(0.25);
        Assert.Equal(0.25f, a.NormalizedTime, 4);
        a.Enabled = false;
        _world.Step(0.25);
        Assert.Equal(0.25f, a.NormalizedTime, 4);
        a.Enabled = true;
        a.UpdateMode = AnimatorUpdateMode.Unscaled;
        // With the time scale at 0 only unscaled time advances, so the move from 0.25 to 0.5
        // proves which clock is used.
        _world.Clock.TimeScale = 0f;
        _world.Step(0.25);
        Assert.Equal(0.5f, a.NormalizedTime, 4);
    }

    [Fact]
    public void ACloneOfATemplatePlaysTheTemplatesStatesAndTransitionsButNotItsExitCallbacks()
    {
        var log = new List<string>();
        var template = MakeAnimator(log);
        template.Play("Walk", 0.5f);

        var clone = SceneObject.Instantiate(template);
        Assert.True(clone.IsInState("Walk"));
        Assert.Equal(0.5f, clone.NormalizedTime, 4);
        clone.SetTrigger("attack");
        clone.Update(0.01f);
        Assert.True(clone.IsInState("Attack"));
        Assert.True(template.IsInState("Walk"));
        // This carries the clone past the end of Attack. The log stays empty, so neither the exit
        // callback nor the StateExited handler came along with the copy.
        clone.Update(0.3f);
        Assert.True(clone.IsInState("Walk"));
        Assert.Empty(log);
    }

    /// <summary>
    /// One clip is shared by all fifty animators, so it must hold no per-animator state. The path
    /// is resolved from each animator's own object.
    /// </summary>
    private static readonly AnimationClip Bob = new AnimationClip("bob", 1f, loop: true)
        .WithCurve(AnimationCurve.Linear(0, 0, 1, 1), static (o, v) => o.Transform.LocalPosition = new System.Numerics.Vector3(0, v, 0), "Body/Head");

    [Fact]
    public void PathBoundAnimatorsAllocateNothingPerFrameAndFollowAReplacedTarget()
    {
        var animators = new List<(Animator Animator, SceneObject Head)>();
        for (int i = 0; i < 50; i++)
        {
            var root = new SceneObject("mob" + i);
            var head = new SceneObject("Head", new SceneObject("Body", root));
            var animator = root.AddComponent<Animator>();
            animator.AddState("Bob", Bob);
            animator.Play("Bob");
            animators.Add((animator, head));
        }
        // These steps let first-use work, such as finding the path's target, happen before
        // allocation is measured. They also bring the time to 0.3, and the ten measured steps take
        // it to 0.5.
        for (int i = 0; i < 3; i++) _world.Step(0.1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) _world.Step(0.02);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0.5f, animators[7].Head.Transform.LocalPosition.Y, 4);

        // A destroyed target is looked up again, so its replacement moves.
        var (first, oldHead) = animators[0];
        var body = oldHead.Parent!;
        SceneObject.Destroy(oldHead);
        // One step runs while the path leads nowhere, which must not throw. Time goes on to 0.52,
        // so the new head stands at 0.62 after the next 0.1 s.
        _world.Step(0.02);
        var newHead = new SceneObject("Head", body);
        _world.Step(0.1);
        Assert.Equal(0.62f, newHead.Transform.LocalPosition.Y, 3);
        Assert.Same(first, animators[0].Animator);
    }
}
