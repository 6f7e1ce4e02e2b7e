using System.Numerics;
using Bulwark.Engine.Animation;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Particles;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// Particles on a ground plane: a fountain with gravity, a burst that loops, a rising smoke column that grows and
/// fades, and a spinning emitter leaving a world-space trail.
/// </summary>
internal static class ParticlesScene
{
    public const string NAME = "particles";

    public static void Build(Scene scene)
    {
        var camObject = new SceneObject("Camera");
        var cam = camObject.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromHex("#101820");
        cam.FieldOfView = 50f;
        camObject.Transform.Position = new Vector3(0f, 7f, -11f);
        camObject.Transform.LookAt(new Vector3(0f, 1.5f, 0f));

        var ground = new SceneObject("Ground").AddComponent<MeshRenderer>();
        ground.SetShape(PrimitiveShape.Plane);
        ground.Color = Color.FromHex("#2F3E46");
        ground.Transform.LocalScale = new Vector3(14f, 1f, 10f);

        var fountain = Emitter("Fountain", new Vector3(-2.2f, 0f, 1.5f), 120f, 1.6f);
        fountain.StartSpeed = new MinMax(5f, 7f);
        fountain.ConeAngle = 12f;
        fountain.GravityModifier = 1f;
        fountain.StartColor = Color.FromHex("#8ECAE6");
        fountain.ColorOverLifetime = Gradient.Between(Color.White, new Color(0.3f, 0.5f, 1f, 0f));

        var burst = Emitter("Burst", new Vector3(0f, 3.2f, 3f), 0f, 1.2f);
        burst.Bursts.Add(new ParticleBurst(0f, 80));
        burst.Duration = 1.5f;
        burst.ConeAngle = 180f;
        burst.StartSpeed = new MinMax(1.5f, 3.5f);
        burst.StartColor = Color.FromHex("#FFB703");
        burst.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        burst.SetSeed(3);

        var smoke = Emitter("Smoke", new Vector3(2.2f, 0.5f, 1.5f), 18f, 3f);
        smoke.StartSpeed = new MinMax(0.6f, 1.2f);
        smoke.StartSize = new MinMax(0.4f, 0.7f);
        smoke.ShapeRadius = 0.4f;
        smoke.StartColor = Color.FromHex("#ADB5BD");
        smoke.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 3f);
        smoke.ColorOverLifetime = Gradient.Between(Color.White, new Color(1f, 1f, 1f, 0f));

        var spinner = new SceneObject("Spinner");
        spinner.Transform.Position = new Vector3(0f, 0.5f, -2f);
        var arm = new SceneObject("Arm", spinner);
        arm.Transform.LocalPosition = new Vector3(1.6f, 0f, 0f);
        var trail = arm.AddComponent<ParticleSystem>();
        trail.RateOverTime = 60f;
        trail.StartLifetime = 1.2f;
        trail.StartSpeed = 0.2f;
        trail.StartSize = 0.25f;
        trail.SimulationSpace = SimulationSpace.World;
        trail.StartColor = Color.FromHex("#E76F51");
        trail.ColorOverLifetime = Gradient.Between(Color.White, new Color(1f, 1f, 1f, 0f));
        spinner.AddComponent<Spin>();
    }

    private static ParticleSystem Emitter(string name, Vector3 position, float rate, float lifetime)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var p = obj.AddComponent<ParticleSystem>();
        p.RateOverTime = rate;
        p.StartLifetime = new MinMax(lifetime * 0.8f, lifetime);
        p.StartSize = new MinMax(0.15f, 0.3f);
        p.MaxParticles = 512;
        return p;
    }

    private sealed class Spin : Component
    {
        protected override void Update()
            => Transform.LocalRotation = MathX.AngleAxis(Clock.Time * 140f, Vector3.UnitY);
    }
}
