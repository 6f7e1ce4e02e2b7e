/*
 * Sets up a camera and ground, then builds four emitters through Effect, which configures each one
 * while it is inactive and activates it last. The plinths reuse the emitters' x and z coordinates
 * as separate literals, so an effect and its plinth must be moved together. Only the embers keep
 * moving after setup: Orbit remembers their starting position in Start and writes a new one around
 * it on each Update. Two screen texts, at the top and bottom, finish the scene.
 */
using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Particles;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// Four particle effects on plinths, one per feature worth seeing at a glance: a fountain (cone, gravity), sparks
/// (sphere bursts that shrink), smoke (rising, growing and fading, world space) and embers (local space, drifting
/// with their emitter that circles overhead).
/// </summary>
internal static class ParticlesScene
{
    public const string NAME = "particles";

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 46f;
        camera.BackgroundColor = Color.FromHex("#141B24");
        cameraObject.Transform.Position = new Vector3(0f, 11.5f, -8.5f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.9f, 0.6f));

        var ground = Mesh(null, "Ground", PrimitiveShape.Box, Color.FromHex("#2B3A42"));
        // Half of the 0.5 height is 0.25, so a centre at -0.25 puts the ground's top at y = 0,
        // where the plinths stand.
        ground.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        ground.Transform.LocalScale = new Vector3(9f, 0.5f, 11f);

        var fountain = Effect("Fountain", new Vector3(-2f, 0.3f, 2.2f), 101, fx =>
        {
            fx.Shape = ParticleShape.Cone;
            fx.ShapeAngle = 14f;
            fx.ShapeRadius = 0.15f;
            fx.RateOverTime = 120f;
            fx.StartSpeed = new ValueRange(5.5f, 6.5f);
            fx.StartLifetime = new ValueRange(1.1f, 1.4f);
            fx.StartSize = new ValueRange(0.14f, 0.22f);
            fx.GravityModifier = 0.9f;
            fx.StartColor = Color.FromHex("#6EC6FF");
            // The last two hex digits are alpha: 0x40 is 64 of 255, so the drops end at about a
            // quarter opacity.
            fx.EndTint = Color.FromHex("#FFFFFF40");
            // At 120 particles a second living at most 1.4 s, about 168 are alive at once, so the
            // cap of 400 does not thin the fountain. Raising the rate or lifetime should be
            // checked against it.
            fx.MaxParticles = 400;
        });
        // Turns the emitter's forward axis to +Y so the cone sprays upwards. The up hint is -Z
        // because the usual +Y would be parallel to the new forward and leave the roll undefined.
        fountain.Transform.Rotation = MathX.LookRotation(Vector3.UnitY, -Vector3.UnitZ);

        Effect("Sparks", new Vector3(2f, 1.1f, 2.2f), 202, fx =>
        {
            fx.Shape = ParticleShape.Sphere;
            fx.ShapeRadius = 0.2f;
            // With no steady rate, the burst of 60 at time 0 is the only source of sparks.
            fx.RateOverTime = 0f;
            fx.Duration = 0.6f;
            fx.Bursts = [new ParticleBurst(0f, 60)];
            fx.StartSpeed = new ValueRange(1.5f, 3.2f);
            fx.StartLifetime = new ValueRange(0.5f, 0.9f);
            fx.StartSize = new ValueRange(0.12f, 0.2f);
            fx.GravityModifier = 0.35f;
            fx.StartColor = Color.FromHex("#FFD166");
            fx.EndTint = Color.FromHex("#FF6B3580");
            // Sparks shrink to 0.3 of their size, so one that starts at 0.2 ends at 0.06.
            fx.EndSizeMultiplier = 0.3f;
        });

        var smoke = Effect("Smoke", new Vector3(-2f, 0.3f, -1.6f), 303, fx =>
        {
            fx.Shape = ParticleShape.Cone;
            fx.ShapeAngle = 20f;
            fx.ShapeRadius = 0.35f;
            fx.RateOverTime = 22f;
            fx.StartSpeed = new ValueRange(0.6f, 1f);
            fx.StartLifetime = new ValueRange(2.2f, 2.8f);
            fx.StartSize = new ValueRange(0.35f, 0.5f);
            // The two multipliers act on the rolled start size: a puff of 0.5 begins at 0.3 and
            // swells to 1.0 by the end of its life.
            fx.StartSizeMultiplier = 0.6f;
            fx.EndSizeMultiplier = 2f;
            fx.SimulationSpace = ParticleSimulationSpace.World;
            fx.StartColor = Color.FromHex("#B0BEC58C");
            // The end alpha is 00, so a puff has faded out completely when it is removed and does
            // not pop.
            fx.EndTint = Color.FromHex("#FFFFFF00");
        });
        smoke.Transform.Rotation = MathX.LookRotation(Vector3.UnitY, -Vector3.UnitZ);

        var embers = Effect("Embers", new Vector3(2f, 0.6f, -1.6f), 404, fx =>
        {
            fx.Shape = ParticleShape.Point;
            fx.RateOverTime = 70f;
            fx.StartSpeed = new ValueRange(0.4f, 1.1f);
            fx.StartLifetime = new ValueRange(0.8f, 1.5f);
            fx.StartSize = new ValueRange(0.1f, 0.18f);
            // A negative modifier reverses gravity, so the embers drift upwards slowly.
            fx.GravityModifier = -0.08f;
            fx.StartColor = Color.FromHex("#FF8C42");
            fx.EndTint = Color.FromHex("#D6282880");
            fx.EndSizeMultiplier = 0.5f;
        });
        // Speed keeps its default of 2.5 radians a second, so one lap takes 2π / 2.5, about 2.5
        // seconds.
        embers.AddComponent<Orbit>().Radius = 0.7f;

        Plinth(new Vector3(-2f, 0f, 2.2f));
        Plinth(new Vector3(2f, 0f, 2.2f));
        Plinth(new Vector3(-2f, 0f, -1.6f));
        Plinth(new Vector3(2f, 0f, -1.6f));

        var title = new SceneObject("Title").AddComponent<ScreenText>();
        title.Text = "Частицы · Particles";
        title.FontSize = 40f;
        title.Anchor = new Vector2(0.5f, 1f);
        title.Offset = new Vector2(0f, -60f);
        title.Color = Color.FromHex("#FFF8E7");
        title.OutlineColor = Color.FromHex("#1B1F24");
        title.OutlineWidth = 2f;

        var footer = new SceneObject("Footer").AddComponent<ScreenText>();
        footer.Text = "Фонтан · искры · дым · угли";
        footer.FontSize = 24f;
        footer.Anchor = new Vector2(0.5f, 0f);
        footer.Offset = new Vector2(0f, 40f);
        footer.Color = Color.FromHex("#CFD8DC");
        footer.OutlineColor = Color.FromHex("#1B1F24");
        footer.OutlineWidth = 1.5f;
    }

    /// <summary>
    /// Returns the object already active, so rotation or extra components that callers add come
    /// after activation; anything the particle system needs from its start belongs in configure.
    /// </summary>
    private static SceneObject Effect(string name, Vector3 at, int seed, Action<ParticleSystem> configure)
    {
        var o = new SceneObject(name);
        // Inactive until configured, so the system does not start with default settings.
        o.SetActive(false);
        o.Transform.LocalPosition = at;
        var fx = o.AddComponent<ParticleSystem>();
        // A fixed seed per effect repeats the same random draws from run to run.
        fx.RandomSeed = seed;
        configure(fx);
        o.SetActive(true);
        return o;
    }

    private static SceneObject Mesh(SceneObject? parent, string name, PrimitiveShape shape, Color color)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.SetShape(shape);
        r.Color = color;
        return o;
    }

    private static void Plinth(Vector3 at)
    {
        var p = Mesh(null, "Plinth", PrimitiveShape.Cylinder, Color.FromHex("#4A5560"));
        // The lift of 0.15 is half the 0.3 height, which stands the plinth on at and puts its top
        // at y = 0.3, level with the fountain and smoke emitters.
        p.Transform.LocalPosition = at + new Vector3(0f, 0.15f, 0f);
        p.Transform.LocalScale = new Vector3(1.1f, 0.3f, 1.1f);
    }

    /// <summary>Circles its object around where it started, so local-space particles show that they follow it.</summary>
    private sealed class Orbit : Component
    {
        public float Radius = 1f;
        public float Speed = 2.5f;

        [NonSerialized] private Vector3 _centre;
        [NonSerialized] private float _angle;

        /// <summary>
        /// Read in Start because Effect places the object only after creating it; later outside
        /// changes to the position are overwritten by Update.
        /// </summary>
        protected override void Start() => _centre = Transform.LocalPosition;

        protected override void Update()
        {
            _angle += Clock.DeltaTime * Speed;
            // Sine of the doubled angle bobs the object 0.3 up and down twice per lap. Near angle
            // 0 the offset is (Radius, 0, 0), so the embers leave their centre (2, 0.6, -1.6) for
            // about (2.7, 0.6, -1.6) on the first update.
            Transform.LocalPosition = _centre + new Vector3(MathF.Cos(_angle) * Radius, 0.3f * MathF.Sin(_angle * 2f), MathF.Sin(_angle) * Radius);
        }
    }
}
