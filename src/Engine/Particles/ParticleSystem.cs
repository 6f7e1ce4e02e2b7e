using System.Numerics;
using System.Runtime.CompilerServices;
using Bulwark.Engine.Animation;
using Bulwark.Engine.Core;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Particles;

/// <summary>
/// A small particle effect: rate and burst emission over a cycle, lifetime, start speed along a cone around the
/// object's up, size and colour over life, gravity, local or world simulation. Particles live in a fixed array, so a
/// running effect allocates nothing. It restarts when its object is activated again (with play-on-enable).
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>The gravity that a gravity modifier of 1 applies.</summary>
    public static readonly Vector3 GRAVITY = new(0f, -9.81f, 0f);

    private int _maxParticles = 256;
    [NonSerialized] private Particle[] _particles = Array.Empty<Particle>();
    [NonSerialized] private int _count;
    [NonSerialized] private float _cycleTime;
    [NonSerialized] private float _emitDebt;
    [NonSerialized] private bool _isPlaying;
    [NonSerialized] private bool _isEmitting;
    [NonSerialized] private Random _random = new(1);
    [NonSerialized] private Runner? _particleRunner;

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    public bool PlayOnEnable { get; set; } = true;
    public MinMax StartLifetime { get; set; } = 1f;
    public MinMax StartSpeed { get; set; } = 2f;
    public MinMax StartSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Half-angle in degrees of the emission cone around the object's up (0: straight up, 180: all round).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles start inside a sphere of this radius.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Scales <see cref="GRAVITY"/>.</summary>
    public float GravityModifier { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Size multiplier over normalised age; null keeps the start size.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Colour multiplier over normalised age; null keeps the start colour.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    public bool UseUnscaledTime { get; set; }

    /// <summary>Drawn on every particle; null draws a soft round dot.</summary>
    public Texture2D? Texture { get; set; }

    public int SortingOrder { get; set; }

    [ThreadStatic] private static Texture2D? _dot;

    private static Texture2D Dot => _dot ??= ShapeTextures.Circle("Particle Dot", 32, Color.White, Color.White, 0f);

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(1, value);
    }

    public bool IsPlaying => _isPlaying;

    public bool IsEmitting => _isEmitting;

    public int ParticleCount => _count;

    /// <summary>Playing, or still showing particles.</summary>
    public bool IsAlive => _isPlaying || _count > 0;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void SetSeed(int seed) => _random = new Random(seed);

    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static p =>
        {
            if (!p._isPlaying) p._cycleTime = 0f;
            p._isPlaying = true;
            p._isEmitting = true;
        });
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        ForEach(withChildren, clear ? static p => { p._isEmitting = false; p._count = 0; p._isPlaying = false; }
                                    : static p => { p._isEmitting = false; });
    }

    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p._count = 0);

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (!withChildren) return;
        var so = SceneObject;
        for (int i = 0; i < so.ChildCount; i++) Visit(so.GetChild(i), action);
    }

    private static void Visit(SceneObject o, Action<ParticleSystem> action)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem p) action(p);
        for (int i = 0; i < o.ChildCount; i++) Visit(o.GetChild(i), action);
    }

    protected internal override void OnEnable()
    {
        _particleRunner = Runner.Of(World!);
        _particleRunner.Add(this);
        if (PlayOnEnable)
        {
            _count = 0;
            _isPlaying = false;
            Play(withChildren: false);
        }
    }

    protected internal override void OnDisable()
    {
        _particleRunner?.Remove(this);
        _isPlaying = false;
        _isEmitting = false;
        _count = 0;
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        EnsureCapacity();
        Age(dt);
        if (_isEmitting) Emit(dt);
        if (_isPlaying && !_isEmitting && _count == 0) _isPlaying = false;
    }

    private void EnsureCapacity()
    {
        if (_particles.Length != _maxParticles) Array.Resize(ref _particles, _maxParticles);
        _count = Math.Min(_count, _particles.Length);
    }

    private void Age(float dt)
    {
        var gravity = GRAVITY * GravityModifier;
        if (SimulationSpace == SimulationSpace.Local && gravity != Vector3.Zero) gravity = Transform.InverseTransformDirection(gravity);
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void Emit(float dt)
    {
        float before = _cycleTime;
        _cycleTime += dt;
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            if (burst.Time >= before && burst.Time < _cycleTime) Emit(burst.Count);
        }
        _emitDebt += RateOverTime * dt;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
        if (_cycleTime < Duration) return;
        if (Looping)
        {
            _cycleTime -= Duration;
            for (int b = 0; b < Bursts.Count; b++)
                if (Bursts[b].Time < _cycleTime) Emit(Bursts[b].Count);
        }
        else _isEmitting = false;
    }

    private void Spawn()
    {
        ref var p = ref _particles[_count++];
        float angle = Math.Clamp(ConeAngle, 0f, 180f) * MathX.DEG2RAD;
        // A direction in the cone around +Y, uniform over the cap.
        float cosMax = MathF.Cos(angle);
        float z = cosMax + (float)_random.NextDouble() * (1f - cosMax);
        float phi = (float)_random.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var dir = new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
        var offset = ShapeRadius > 0f ? dir * ShapeRadius * MathF.Cbrt((float)_random.NextDouble()) : Vector3.Zero;
        var velocity = dir * StartSpeed.Pick(_random);
        if (SimulationSpace == SimulationSpace.World)
        {
            p.Position = Transform.TransformPoint(offset);
            p.Velocity = Transform.TransformDirection(velocity);
        }
        else
        {
            p.Position = offset;
            p.Velocity = velocity;
        }
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.001f, StartLifetime.Pick(_random));
        p.StartSize = StartSize.Pick(_random);
        p.StartColor = StartColor;
    }

    /// <summary>The particle's size and colour now, after the over-lifetime modifiers.</summary>
    public void Evaluate(in Particle p, out float size, out Color color)
    {
        float t = p.NormalizedAge;
        size = p.StartSize * (SizeOverLifetime?.Evaluate(t) ?? 1f);
        color = ColorOverLifetime == null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(t);
    }

    /// <summary>The particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p) => SimulationSpace == SimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>Adds every live particle to the frame as a camera-facing sprite.</summary>
    internal void Contribute(DrawList list)
    {
        if (_count == 0) return;
        var texture = Texture ?? Dot;
        int layer = SceneObject.Layer;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            Evaluate(p, out float size, out var color);
            if (color.A <= 0f || size <= 0f) continue;
            ref var item = ref list.Add(DrawItemKind.WorldSprite, this);
            item.Queue = DrawQueue.Transparent;
            item.Flags = DrawFlags.Billboard;
            item.SortingOrder = SortingOrder;
            item.Layer = layer;
            item.Transform = Matrix4x4.CreateTranslation(WorldPosition(p));
            item.Texture = texture;
            item.Color = color.Clamped();
            item.Rect = new Vector4(size, size, 0.5f, 0.5f);
        }
    }

    private sealed class Runner : IFrameStep, IDrawListContributor
    {
        private static readonly ConditionalWeakTable<World, Runner> _runners = new();
        private readonly List<ParticleSystem> _systems = new();

        public static Runner Of(World world)
        {
            if (_runners.TryGetValue(world, out var r)) return r;
            r = new Runner();
            _runners.Add(world, r);
            world.AddStep(FrameStage.Animation, r);
            world.Rendering.AddContributor(r);
            return r;
        }

        public void Contribute(DrawList list)
        {
            for (int i = 0; i < _systems.Count; i++) _systems[i].Contribute(list);
        }

        public void Add(ParticleSystem p)
        {
            if (!_systems.Contains(p)) _systems.Add(p);
        }

        public void Remove(ParticleSystem p) => _systems.Remove(p);

        public void RunFrameStep(World world)
        {
            var clock = world.Clock;
            for (int i = _systems.Count - 1; i >= 0; i--)
            {
                if (i >= _systems.Count) continue;
                var p = _systems[i];
                p.Simulate(p.UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
            }
        }
    }
}
