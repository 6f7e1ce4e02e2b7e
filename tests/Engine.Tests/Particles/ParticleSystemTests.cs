using System.Numerics;
using Bulwark.Engine.Animation;
using Bulwark.Engine.Core;
using Bulwark.Engine.Particles;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _world.Step(0.1);
    }

    private static ParticleSystem Burst(SceneObject obj, int count, float lifetime = 0.5f)
    {
        var p = obj.AddComponent<ParticleSystem>();
        p.RateOverTime = 0f;
        p.Looping = false;
        p.StartLifetime = lifetime;
        p.Bursts.Add(new ParticleBurst(0f, count));
        return p;
    }

    [Fact]
    public void BurstsAndRatesEmitAndParticlesDieAtTheEndOfTheirLives()
    {
        var fx = Burst(new SceneObject("fx"), 12);
        Frames(1);
        Assert.Equal(12, fx.ParticleCount);
        Frames(5);
        Assert.Equal(0, fx.ParticleCount);
        Assert.True(fx.IsPlaying);
        Frames(5);
        Assert.False(fx.IsPlaying);

        var rain = new SceneObject("rain").AddComponent<ParticleSystem>();
        rain.RateOverTime = 20f;
        rain.StartLifetime = 10f;
        rain.Duration = 1f;
        Frames(10);
        Assert.InRange(rain.ParticleCount, 19, 21);
        Assert.True(rain.IsPlaying);
    }

    [Fact]
    public void StopLetsParticlesFinishUnlessClearedAndReachesChildren()
    {
        var root = new SceneObject("root");
        var parent = Burst(root, 5, lifetime: 1f);
        var child = Burst(new SceneObject("child", root), 3, lifetime: 1f);
        Frames(1);
        parent.Stop();
        Frames(1);
        Assert.Equal(5, parent.ParticleCount);
        Assert.True(child.IsAlive);
        parent.Stop(withChildren: true, clear: true);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(child.IsPlaying);
        parent.Play();
        Assert.True(child.IsPlaying);
        Frames(1);
        Assert.Equal(3, child.ParticleCount);
    }

    [Fact]
    public void ReactivatingTheObjectRestartsTheEffect()
    {
        var obj = new SceneObject("fx");
        var fx = Burst(obj, 4);
        Frames(10);
        Assert.Equal(0, fx.ParticleCount);
        obj.SetActive(false);
        obj.SetActive(true);
        Frames(1);
        Assert.Equal(4, fx.ParticleCount);
    }

    [Fact]
    public void GravityPullsAndWorldSpaceParticlesStayBehindAMovingEmitter()
    {
        var obj = new SceneObject("fx");
        var fx = Burst(obj, 1, lifetime: 5f);
        fx.StartSpeed = 0f;
        fx.GravityModifier = 1f;
        fx.SimulationSpace = SimulationSpace.World;
        Frames(1);
        obj.Transform.Position = new Vector3(10, 0, 0);
        Frames(4);
        var p = fx.Particles[0];
        Assert.Equal(0f, fx.WorldPosition(p).X, 4);
        Assert.True(p.Velocity.Y < -3f);

        fx.SimulationSpace = SimulationSpace.Local;
        Assert.Equal(10f, fx.WorldPosition(p).X, 4);
    }

    [Fact]
    public void SizeAndColourFollowTheirCurvesOverLife()
    {
        var fx = Burst(new SceneObject("fx"), 1, lifetime: 1f);
        fx.StartSize = 2f;
        fx.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        fx.ColorOverLifetime = Gradient.Between(Color.White, Color.Clear);
        Frames(5);
        fx.Evaluate(fx.Particles[0], out float size, out var color);
        Assert.Equal(1.2f, size, 3);
        Assert.Equal(0.6f, color.A, 3);
    }

    [Fact]
    public void LiveParticlesAreDrawnAsCameraFacingSprites()
    {
        var fx = Burst(new SceneObject("fx"), 6);
        Frames(1);
        var list = _world.Rendering.Build();
        int sprites = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Kind == DrawItemKind.WorldSprite && (list[i].Flags & DrawFlags.Billboard) != 0) sprites++;
        Assert.Equal(6, sprites);
    }
}
