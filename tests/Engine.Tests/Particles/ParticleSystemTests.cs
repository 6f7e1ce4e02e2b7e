/*
 * Runs particle effects in a World stepped by fixed 0.1 s frames and checks emission, lifetime,
 * restart, motion and drawing against exact numbers. Effect builds an effect on an inactive object
 * with quiet defaults, lets the test change them and then wakes it, after which Frames moves the
 * world on. A frame emits what falls due within its span, and newborn particles first age in the
 * next frame, so a burst at 0 has age 0.4 after five frames. Scene objects join whichever World is
 * current, which matters to the one test that creates further worlds.
 */
using System.Numerics;
using Bulwark.Engine.Animation;
using Bulwark.Engine.Core;
using Bulwark.Engine.Particles;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// Seconds per step. The expected counts and ages are worked out from this value, so changing
    /// it changes nearly all of them.
    /// </summary>
    private const double FRAME = 0.1;

    /// <summary>
    /// xUnit creates a new instance of the class per test case, so each case starts with its own
    /// world and clock.
    /// </summary>
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    // Configured while inactive, so play-on-awake starts with the settings in place.
    private static ParticleSystem Effect(Action<ParticleSystem> configure, SceneObject? parent = null, bool activate = true)
    {
        var obj = new SceneObject("fx", parent);
        obj.SetActive(false);
        var fx = obj.AddComponent<ParticleSystem>();
        // A fixed seed makes the random births repeatable, independent of the world's own random
        // state.
        fx.RandomSeed = 7;
        // With no steady rate, a test that sets just bursts can count exactly those particles.
        fx.RateOverTime = 0f;
        // The longest run here is 30 frames, or 3 s, so particles outlive the test unless it sets
        // a shorter lifetime.
        fx.StartLifetime = 100f;
        // Runs after the defaults above, so a test's own values win.
        configure(fx);
        if (activate) obj.SetActive(true);
        return fx;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _world.Step(FRAME);
    }

    /// <summary>
    /// Plays an unseeded effect for five frames in a fresh world and returns the birth velocities.
    /// At 50 per second for 0.5 s about 25 particles are due, each with a random speed from 1 to 5.
    /// Creating the world also makes it current, so a caller that goes on using another world must
    /// make that one current again.
    /// </summary>
    private static Vector3[] VelocitiesOfARun(int seed)
    {
        using var world = new World();
        world.Random.Reseed(seed);
        // No RandomSeed is set here, which leaves the world's reseeded generator as the source of
        // randomness.
        var fx = new SceneObject("fx").AddComponent<ParticleSystem>();
        fx.RateOverTime = 50f;
        fx.StartSpeed = new ValueRange(1f, 5f);
        for (int i = 0; i < 5; i++) world.Step(FRAME);
        // Copied out before the using declaration disposes the world.
        return fx.Particles.ToArray().Select(p => p.Velocity).ToArray();
    }

    [Fact]
    public void EffectsWithoutTheirOwnSeedRepeatWithTheWorldsSeed()
    {
        var first = VelocitiesOfARun(42);
        Assert.NotEmpty(first);
        Assert.Equal(first, VelocitiesOfARun(42));
        Assert.NotEqual(first, VelocitiesOfARun(43));
        // The helper's worlds took over as current and are now disposed, so the test's own world
        // is put back.
        _world.MakeCurrent();
    }

    /// <summary>
    /// Play has to rewind the effect's random sequence to its seed; continuing the old sequence
    /// would give the second burst other velocities than the first.
    /// </summary>
    [Fact]
    public void ASeededEffectRepeatsItselfOnEveryPlayWithoutAllocating()
    {
        var fx = Effect(f =>
        {
            f.Looping = false;
            f.StartSpeed = new ValueRange(1f, 5f);
            f.Bursts = [new ParticleBurst(0f, 20)];
        });
        Frames(1);
        var first = fx.Particles.ToArray().Select(p => p.Velocity).ToArray();
        Assert.Equal(20, first.Length);
        // Guards the comparison below: if all speeds were equal, the runs would match even without
        // a working seed.
        Assert.True(first.Distinct().Count() > 1);

        fx.Stop(clear: true);
        fx.Play();
        Frames(1);
        Assert.Equal(first, fx.Particles.ToArray().Select(p => p.Velocity).ToArray());

        fx.Stop(clear: true);
        // The effect has already played twice, so one-time costs such as buffers are behind it.
        // The counter covers this thread alone, and it is read after Stop so that Play is the only
        // call measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A burst fires in the frame whose span holds its time: the one at 0.45 s belongs to the fifth
    /// frame, from 0.4 to 0.5 s. A looping effect fires its bursts again in each cycle, while a
    /// non-looping one stops emitting after its duration.
    /// </summary>
    [Fact]
    public void BurstsFireAtTheirTimesAndAgainEachLoop()
    {
        var once = Effect(fx =>
        {
            fx.Looping = false;
            fx.Bursts = [new ParticleBurst(0f, 10), new ParticleBurst(0.45f, 5)];
        });
        var looping = Effect(fx => fx.Bursts = [new ParticleBurst(0f, 3)]);

        Frames(1);
        Assert.Equal(10, once.ParticleCount);
        Assert.Equal(3, looping.ParticleCount);
        Frames(4);
        Assert.Equal(15, once.ParticleCount);
        // This makes 25 frames, or 2.5 s, which is enough for three starts of the looping effect
        // and past the end of the single one.
        Frames(20);
        Assert.Equal(15, once.ParticleCount);
        Assert.False(once.IsEmitting);
        Assert.True(once.IsPlaying); // until its particles die
        Assert.Equal(3 * 3, looping.ParticleCount); // cycles starting at 0, 1 and 2 s
    }

    /// <summary>
    /// The count is the whole part of rate times elapsed time: 20 per second over 10 frames gives
    /// 20. The fraction must be kept between frames and between loops, or low rates would lose
    /// particles: at 5 per second a frame adds only 0.5, and the fourth frame completes the second
    /// particle.
    /// </summary>
    [Theory]
    [InlineData(20f, 10, 20)]
    [InlineData(5f, 3, 1)]   // 1.5 particles so far: the half carries over
    [InlineData(5f, 4, 2)]
    [InlineData(0f, 10, 0)]
    public void RateEmitsOverTime(float rate, int frames, int expected)
    {
        var fx = Effect(f =>
        {
            f.RateOverTime = rate;
            f.Duration = 0.35f; // the rate runs on across loop boundaries
        });
        Frames(frames);
        Assert.Equal(expected, fx.ParticleCount);
    }

    /// <summary>
    /// The burst is born in the first frame and ages 0.1 s in each later one, so five frames give
    /// 0.4 and the sixth reaches the 0.5 s lifetime. Emission has ended by then, so the last death
    /// also ends IsPlaying and IsAlive.
    /// </summary>
    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetime()
    {
        var fx = Effect(f =>
        {
            f.Looping = false;
            f.Duration = 0.2f;
            f.StartLifetime = 0.5f;
            f.Bursts = [new ParticleBurst(0f, 5)];
        });
        Frames(5);
        Assert.Equal(5, fx.ParticleCount);
        Assert.Equal(0.4f, fx.Particles[0].Age, 4);
        Frames(2);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        Assert.False(fx.IsAlive);
    }

    /// <summary>
    /// Stop without clear leaves the particles simulated until they die of age, although IsPlaying
    /// is false at once.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 0)]
    public void StopEndsEmissionAndKeepsOrClearsTheLiving(bool clear, int left)
    {
        var fx = Effect(f =>
        {
            f.RateOverTime = 10f;
            f.StartLifetime = 0.55f;
        });
        Frames(4);
        Assert.Equal(4, fx.ParticleCount);
        fx.Stop(clear: clear);
        Assert.False(fx.IsPlaying);
        Assert.Equal(left, fx.ParticleCount);
        Frames(1);
        Assert.Equal(left, fx.ParticleCount); // nothing new, and the oldest is 0.4 s into its 0.55
        // The youngest was born in frame 4 and is 0.6 s old after frame 10, past its 0.55 s
        // lifetime.
        Frames(5);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void ClearRemovesTheLivingButKeepsEmitting()
    {
        var fx = Effect(f => f.RateOverTime = 10f);
        Frames(3);
        fx.Clear();
        Assert.Equal(0, fx.ParticleCount);
        Assert.True(fx.IsPlaying);
        // Two more frames at 10 per second give exactly two particles, so clearing neither pauses
        // emission nor brings old particles back.
        Frames(2);
        Assert.Equal(2, fx.ParticleCount);
    }

    /// <summary>
    /// Bursts, the steady rate and direct Emit calls all share the MaxParticles limit; what exceeds
    /// it is dropped without an error.
    /// </summary>
    [Fact]
    public void CapacityCapsTheLiving()
    {
        var fx = Effect(f =>
        {
            f.MaxParticles = 8;
            f.RateOverTime = 100f;
            f.Bursts = [new ParticleBurst(0f, 20)];
        });
        Frames(3);
        Assert.Equal(8, fx.ParticleCount);
        fx.Emit(5);
        Assert.Equal(8, fx.ParticleCount);
    }

    /// <summary>
    /// Deactivating removes the particles and stops the effect, and waking it starts again from
    /// time 0, so a finished one-shot fires its burst anew. With PlayOnAwake off, waking does
    /// nothing until Play is called.
    /// </summary>
    [Fact]
    public void ReactivationRestartsAndPlayOnAwakeOffWaitsForPlay()
    {
        var fx = Effect(f =>
        {
            f.Looping = false;
            f.Bursts = [new ParticleBurst(0f, 4)];
        });
        var manual = Effect(f =>
        {
            f.PlayOnAwake = false;
            f.Bursts = [new ParticleBurst(0f, 4)];
        });
        Frames(30);
        Assert.Equal(4, fx.ParticleCount);
        Assert.False(fx.IsEmitting);
        Assert.Equal(0, manual.ParticleCount);
        Assert.False(manual.IsPlaying);

        fx.SceneObject.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        fx.SceneObject.SetActive(true);
        Assert.True(fx.IsEmitting);
        Frames(1);
        Assert.Equal(4, fx.ParticleCount);

        manual.Play();
        Frames(1);
        Assert.Equal(4, manual.ParticleCount);
    }

    /// <summary>
    /// A TimeScale of 0 freezes scaled time, while unscaled time still advances 0.1 s per step: 5
    /// frames at 10 per second give 5 particles.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 5)]
    public void ScaledEffectsHoldWhileGameTimeStopsAndUnscaledOnesRun(bool unscaled, int expected)
    {
        var fx = Effect(f =>
        {
            f.RateOverTime = 10f;
            f.UseUnscaledTime = unscaled;
        });
        _world.Clock.TimeScale = 0f;
        Frames(5);
        Assert.Equal(expected, fx.ParticleCount);
    }

    /// <summary>
    /// Stop, Clear and Play include descendants unless withChildren is false.
    /// </summary>
    [Fact]
    public void PlayStopAndClearReachChildrenOnRequest()
    {
        var root = Effect(f => f.RateOverTime = 10f);
        var child = Effect(f => f.RateOverTime = 10f, root.SceneObject);
        // The holder object has no effect of its own, so the calls must search the whole subtree
        // and not end at a child without a ParticleSystem.
        var grandchild = Effect(f => f.RateOverTime = 10f, new SceneObject("holder", child.SceneObject));
        Frames(2);

        root.Stop(withChildren: false);
        Assert.True(root.IsPlayingWithChildren());
        root.Stop();
        Assert.False(grandchild.IsPlaying);
        Assert.False(root.IsPlayingWithChildren());
        // Two frames at 10 per second gave two particles, and Stop without clear keeps them.
        Assert.Equal(2, grandchild.ParticleCount);

        root.Clear(withChildren: false);
        Assert.Equal(0, root.ParticleCount);
        Assert.Equal(2, child.ParticleCount);
        root.Clear();
        Assert.Equal(0, grandchild.ParticleCount);

        root.Play();
        Assert.True(grandchild.IsPlaying);
    }

    /// <summary>
    /// The particle is born at the origin with no speed, so the later move of its object is the
    /// only thing that can shift it: a local one is carried to x = 5, a world one stays at 0.
    /// </summary>
    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void LocalParticlesFollowTheirObjectAndWorldOnesStayBehind(ParticleSimulationSpace space, float expectedX)
    {
        var fx = Effect(f =>
        {
            f.SimulationSpace = space;
            f.Shape = ParticleShape.Point;
            f.StartSpeed = 0f;
            f.Bursts = [new ParticleBurst(0f, 1)];
        });
        Frames(1);
        fx.Transform.Position = new Vector3(5f, 0f, 0f);
        Frames(1);
        fx.GetWorldParticle(0, out var position, out _, out _);
        Assert.Equal(expectedX, position.X, 4);
    }

    /// <summary>
    /// At 0.5 s of a 1 s life the values are halfway: size 2 falls towards 0 and is 1, and the
    /// tint's alpha falls from 1 to 0.5. The limits on speed and fall are loose because the exact
    /// result depends on the integration step.
    /// </summary>
    [Fact]
    public void GravitySizeAndColourChangeOverLife()
    {
        var fx = Effect(f =>
        {
            f.SimulationSpace = ParticleSimulationSpace.World;
            f.StartSpeed = 0f;
            f.GravityModifier = 1f;
            f.StartLifetime = 1f;
            f.StartSize = 2f;
            f.EndSizeMultiplier = 0f;
            f.StartColor = new Color(1f, 0.5f, 1f);
            f.EndTint = Color.White.WithAlpha(0f);
            f.Bursts = [new ParticleBurst(0f, 1)];
        });
        Frames(6); // emitted in the first, then 0.5 s of life
        Assert.True(fx.Particles[0].Velocity.Y < -4.5f);
        fx.GetWorldParticle(0, out var position, out float size, out var color);
        Assert.True(position.Y < -1f);
        Assert.Equal(1f, size, 3);
        Assert.Equal(new Color(1f, 0.5f, 1f, 0.5f), color);
    }

    /// <summary>
    /// At 0.4 of its life both the curve and the gradient's alpha have fallen from 1 to 0.6, so the
    /// size is 2 * 0.6 = 1.2. The linear multiplier of 5 would have enlarged the particle, which
    /// shows that the curve replaces it instead of combining with it.
    /// </summary>
    [Fact]
    public void CurvesReplaceTheLinearSizeAndTintWhenSet()
    {
        var fx = Effect(f =>
        {
            f.StartLifetime = 1f;
            f.StartSize = 2f;
            f.EndSizeMultiplier = 5f;
            f.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            f.ColorOverLifetime = Gradient.Between(Color.White, Color.Clear);
            f.Bursts = [new ParticleBurst(0f, 1)];
        });
        Frames(5); // 0.4 s into a 1 s life
        fx.GetWorldParticle(0, out _, out float size, out var color);
        Assert.Equal(1.2f, size, 3);
        Assert.Equal(0.6f, color.A, 3);
    }

    [Theory]
    [InlineData(ParticleShape.Point, 0f)]
    [InlineData(ParticleShape.Sphere, 1f)]
    [InlineData(ParticleShape.Cone, 1f)]
    public void ShapesKeepBirthsInsideTheirRadiusAndConesPointForward(ParticleShape shape, float radius)
    {
        var fx = Effect(f =>
        {
            f.Shape = shape;
            f.ShapeRadius = radius;
            f.ShapeAngle = 30f;
            f.StartSpeed = 1f;
            f.Bursts = [new ParticleBurst(0f, 50)];
        });
        // Emit adds particles at once and no frame is stepped, so positions and velocities are
        // still those of birth.
        fx.Emit(50);
        foreach (var p in fx.Particles)
        {
            Assert.True(p.Position.Length() <= radius + 1e-4f);
            Assert.Equal(1f, p.Velocity.Length(), 3);
            // The cone opens along local +Z. A unit velocity within 30 degrees of that axis has Z
            // of at least cos 30, about 0.866.
            if (shape == ParticleShape.Cone) Assert.True(p.Velocity.Z >= MathF.Cos(float.DegreesToRadians(30f)) - 1e-4f);
        }
    }

    /// <summary>
    /// Instantiate copies settings but not live particles, and the burst array is duplicated so
    /// that editing one effect's bursts leaves the other's alone.
    /// </summary>
    [Fact]
    public void ClonesCopyTheSettingsAndStartFresh()
    {
        var template = SceneObject.CreateDetached("template");
        var source = template.AddComponent<ParticleSystem>();
        source.MaxParticles = 3;
        source.RateOverTime = 0f;
        source.Bursts = [new ParticleBurst(0f, 10)];
        source.Emit(2);

        var clone = SceneObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, clone.ParticleCount);
        Assert.NotSame(source.Bursts, clone.Bursts);
        Frames(1);
        // The burst asks for 10, and the copied MaxParticles of 3 limits it.
        Assert.Equal(3, clone.ParticleCount);
    }

    /// <summary>
    /// Each visible particle becomes one transparent billboard. Its colour is particle colour times
    /// renderer colour, clamped to 1 per channel: red 2 becomes 1, and alpha 1 * 0.5 gives 0.5.
    /// </summary>
    [Fact]
    public void RendererAddsOneCameraFacingQuadPerVisibleParticle()
    {
        var fx = Effect(f =>
        {
            f.Shape = ParticleShape.Point;
            f.StartSpeed = 0f;
            f.StartSize = 0.5f;
            f.StartColor = new Color(2f, 0.5f, 0.25f);
            f.Bursts = [new ParticleBurst(0f, 3)];
        });
        fx.Transform.Position = new Vector3(1f, 2f, 3f);
        var renderer = fx.GetComponent<ParticleRenderer>()!; // added on wake
        renderer.Color = new Color(1f, 1f, 1f, 0.5f);
        Frames(1);

        var list = _world.Rendering.Build();
        Assert.Equal(3, list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            Assert.Equal(DrawItemKind.WorldSprite, item.Kind);
            Assert.Equal(DrawQueue.Transparent, item.Queue);
            Assert.True((item.Flags & DrawFlags.Billboard) != 0);
            Assert.Equal(new Vector3(1f, 2f, 3f), item.Position);
            Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 0.5f), item.Rect);
            Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.5f), item.Color); // clamped as drawn
        }

        // Both ends of the tint are cleared so that it is clear at any age. The living particles
        // vanish without another step, since the tint is applied while the list is built.
        fx.EndTint = Color.Clear;
        fx.StartTint = Color.Clear;
        Assert.Equal(0, _world.Rendering.Build().Count); // invisible particles cost no quads
    }
}
