using System.Numerics;
using Bulwark.Engine.Animation;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Particles;

/// <summary>
/// A small particle effect: bursts and a steady rate, each particle with a lifetime, start speed, size and colour
/// that change over its life, and gravity. Particles live in a fixed array of <see cref="MaxParticles"/>, so a running
/// effect allocates nothing. Steps on scaled time after the routines, or on unscaled time for UI effects. Drawn by
/// the <see cref="ParticleRenderer"/> of its object, added on wake when missing.
/// </summary>
public sealed class ParticleSystem : Component, Core.ISwapBackItem
{
    public const float EARTH_GRAVITY = 9.81f;

    private const float RATE_SLACK = 1e-3f;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;

    /// <summary>Repeats the cycle (and its bursts) until stopped.</summary>
    public bool Looping = true;

    /// <summary>Restarts each time the object becomes active.</summary>
    public bool PlayOnAwake = true;

    public bool UseUnscaledTime;

    public int MaxParticles = 100;

    public ValueRange StartLifetime = 1f;

    public ValueRange StartSpeed = 1f;

    public ValueRange StartSize = 0.1f;

    public Color StartColor = Color.White;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime = 10f;

    public ParticleBurst[] Bursts = [];

    /// <summary>Multiples of <see cref="EARTH_GRAVITY"/> pulling down the world's -Y.</summary>
    public float GravityModifier;

    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;

    public ParticleShape Shape = ParticleShape.Cone;

    public float ShapeRadius = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle = 25f;

    /// <summary>Size multiplier at birth and at death; the size goes linearly between them.</summary>
    public float StartSizeMultiplier = 1f;

    public float EndSizeMultiplier = 1f;

    /// <summary>Size multiplier over the normalised age; when set it replaces the start and end multipliers.</summary>
    public AnimationCurve? SizeOverLifetime;

    /// <summary>Tint at birth and at death, multiplied into the start colour.</summary>
    public Color StartTint = Color.White;

    public Color EndTint = Color.White;

    /// <summary>Tint over the normalised age; when set it replaces the start and end tints.</summary>
    public Gradient? ColorOverLifetime;

    /// <summary>0 picks a fresh seed; anything else repeats the same effect every play.</summary>
    public int RandomSeed;

    [NonSerialized] private Particle[]? _particles;
    [NonSerialized] private int _count;
    [NonSerialized] private bool _isPlaying;
    [NonSerialized] private bool _isEmitting;
    [NonSerialized] private float _cycleTime;
    [NonSerialized] private float _rateCarry;
    [NonSerialized] private bool _isFirstStep;
    [NonSerialized] private ParticleRandom? _random;
    [NonSerialized] internal int _stepIndex = -1;

    int Core.ISwapBackItem.SlotIndex { get => _stepIndex; set => _stepIndex = value; }

    /// <summary>True from Play until Stop, or until a non-looping cycle has ended and its last particle died.</summary>
    public bool IsPlaying => _isPlaying;

    public bool IsEmitting => _isEmitting;

    /// <summary>Emitting, or with particles still alive.</summary>
    public bool IsAlive => _isEmitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _cycleTime;

    /// <summary>Live particles in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(static s => s.PlaySelf());
    }

    /// <summary>Stops emitting; live particles run out their lifetimes unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren) ForChildren(clear ? static s => s.StopSelf(true) : static s => s.StopSelf(false));
    }

    /// <summary>Removes every live particle; emission goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static s => s._count = 0);
    }

    public bool IsPlayingWithChildren()
    {
        if (_isPlaying) return true;
        return AnyChild(SceneObject, static s => s._isPlaying);
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        for (int i = 0; i < count && _count < _particles!.Length; i++) Spawn();
    }

    /// <summary>A live particle's world position, size and colour now.</summary>
    public void GetWorldParticle(int index, out Vector3 position, out float size, out Color color)
    {
        ref readonly var p = ref Particles[index];
        float t = p.NormalizedAge;
        position = SimulationSpace == ParticleSimulationSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;
        size = p.StartSize * (SizeOverLifetime?.Evaluate(t) ?? StartSizeMultiplier + (EndSizeMultiplier - StartSizeMultiplier) * t);
        color = p.StartColor * (ColorOverLifetime?.Evaluate(t) ?? Color.Lerp(StartTint, EndTint, t));
    }

    // Every effect is drawn, as with a sprite; a renderer added beforehand keeps its settings.
    protected internal override void Awake()
    {
        if (GetComponent<ParticleRenderer>() == null) SceneObject.AddComponent<ParticleRenderer>();
    }

    protected internal override void OnEnable()
    {
        var world = World;
        if (world != null) ParticleRunner.Of(world).Add(this);
        if (PlayOnAwake)
        {
            _count = 0;
            _isPlaying = false;
            PlaySelf();
        }
    }

    // A hidden effect does not resume where it was: the next activation starts afresh.
    protected internal override void OnDisable()
    {
        var world = World;
        if (world != null) ParticleRunner.Of(world).Remove(this);
        _isPlaying = false;
        _isEmitting = false;
        _count = 0;
    }

    internal void Simulate(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        Age(dt);
        if (_isEmitting) EmitOver(dt);
        if (_isPlaying && !_isEmitting && _count == 0) _isPlaying = false;
    }

    private void PlaySelf()
    {
        if (_isPlaying && _isEmitting) return;
        EnsureStorage();
        // A seeded effect starts its sequence over on every play, in the generator it already has.
        if (RandomSeed != 0 && _random != null) _random.Reseed(RandomSeed);
        else _random ??= RandomSeed != 0 ? new ParticleRandom(RandomSeed) : CreateRandom();
        _isPlaying = true;
        _isEmitting = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
        _isFirstStep = true;
    }

    private void StopSelf(bool clear)
    {
        _isEmitting = false;
        _isPlaying = false;
        if (clear) _count = 0;
    }

    private void EnsureStorage()
    {
        int capacity = Math.Max(0, MaxParticles);
        if (_particles != null && _particles.Length == capacity) return;
        var fresh = new Particle[capacity];
        _count = Math.Min(_count, capacity);
        if (_particles != null) Array.Copy(_particles, fresh, _count);
        _particles = fresh;
        _random ??= RandomSeed != 0 ? new ParticleRandom(RandomSeed) : CreateRandom();
    }

    // Drawn from the world's seeded random, so a run with a fixed seed repeats its effects too.
    private ParticleRandom CreateRandom() => new(World is { } world ? world.Random.Range(0, int.MaxValue) : Random.Shared.Next());

    private void Age(float dt)
    {
        if (_count == 0 || dt == 0f) return;
        var particles = _particles!;
        var gravity = Gravity() * dt;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
        }
    }

    private Vector3 Gravity()
    {
        if (GravityModifier == 0f) return Vector3.Zero;
        var down = new Vector3(0f, -EARTH_GRAVITY * GravityModifier, 0f);
        // Local particles are drawn through the transform, scale included, so gravity goes in through its inverse.
        return SimulationSpace == ParticleSimulationSpace.Local ? Transform.InverseTransformVector(down) : down;
    }

    private void EmitOver(float dt)
    {
        float duration = Math.Max(Duration, 0.0001f);
        float from = _cycleTime;
        float remaining = dt;
        // The first step also fires bursts set at 0.
        bool includeStart = _isFirstStep;
        _isFirstStep = false;
        while (true)
        {
            float to = Math.Min(from + remaining, duration);
            FireBursts(from, to, includeStart, to >= duration);
            _rateCarry += RateOverTime * (to - from);
            // The slack keeps float steps such as 10 x 0.1 s from losing a particle to rounding.
            int n = (int)(_rateCarry + RATE_SLACK);
            if (n > 0)
            {
                _rateCarry -= n;
                Emit(n);
            }
            remaining -= to - from;
            if (to < duration)
            {
                _cycleTime = to;
                return;
            }
            if (!Looping)
            {
                _cycleTime = duration;
                _isEmitting = false;
                return;
            }
            from = 0f;
            includeStart = true;
            if (remaining <= 0f)
            {
                _cycleTime = 0f;
                _isFirstStep = true;
                return;
            }
        }
    }

    private void FireBursts(float from, float to, bool includeStart, bool includeEnd)
    {
        var bursts = Bursts;
        if (bursts == null) return;
        for (int i = 0; i < bursts.Length; i++)
        {
            float t = bursts[i].Time;
            bool after = includeStart ? t >= from : t > from;
            bool before = includeEnd ? t <= to : t < to;
            if (after && before) Emit(bursts[i].Count);
        }
    }

    private void Spawn()
    {
        var random = _random!;
        Vector3 position, direction;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = RandomDirection(random);
                position = direction * ShapeRadius * MathF.Cbrt(random.NextSingle());
                break;
            case ParticleShape.Cone:
            {
                float angle = float.DegreesToRadians(Math.Clamp(ShapeAngle, 0f, 90f));
                float turn = random.NextSingle() * MathF.Tau;
                float radial = MathF.Sqrt(random.NextSingle());
                var rim = new Vector3(MathF.Cos(turn), MathF.Sin(turn), 0f);
                position = rim * ShapeRadius * radial;
                // Particles near the rim lean out the most, as from a nozzle.
                float lean = angle * radial;
                direction = new Vector3(rim.X * MathF.Sin(lean), rim.Y * MathF.Sin(lean), MathF.Cos(lean));
                break;
            }
            default:
                position = Vector3.Zero;
                direction = RandomDirection(random);
                break;
        }
        var velocity = direction * StartSpeed.Pick(random);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }
        _particles![_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            StartColor = StartColor,
            StartSize = StartSize.Pick(random),
            Lifetime = Math.Max(StartLifetime.Pick(random), 0f),
        };
    }

    private static Vector3 RandomDirection(ParticleRandom random)
    {
        float z = random.NextSingle() * 2f - 1f;
        float turn = random.NextSingle() * MathF.Tau;
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(turn), r * MathF.Sin(turn), z);
    }

    private void ForChildren(Action<ParticleSystem> action) => ForEachChild(SceneObject, action);

    private static void ForEachChild(SceneObject obj, Action<ParticleSystem> action)
    {
        for (int i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            var system = child.GetComponent<ParticleSystem>();
            if (system != null) action(system);
            ForEachChild(child, action);
        }
    }

    private static bool AnyChild(SceneObject obj, Func<ParticleSystem, bool> test)
    {
        for (int i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            var system = child.GetComponent<ParticleSystem>();
            if (system != null && test(system)) return true;
            if (AnyChild(child, test)) return true;
        }
        return false;
    }
}
