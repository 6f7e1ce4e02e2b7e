/*
 * Creates the config entries for three weapons, each pairing a projectile view with an impact view
 * built from primitives and particle systems. An entry method calls one projectile builder and one
 * impact builder, and these get their emitters from the Particles helper. Each call makes new
 * detached objects; only the scorch sprite is shared. Projectiles are modelled to fly along +Z,
 * with noses at positive and smoke at negative Z, and their visuals sit under one body object that
 * the view can hide on contact.
 */
using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Particles;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.Controllers;
using Bulwark.Game.View;

namespace Bulwark.Game.Templates;

/// <summary>The projectiles and impacts: a brass slug with smoke, a bright tracer, an iron ball with embers, and their hits.</summary>
internal static class ProjectileVisuals
{
    /// <summary>
    /// Painted when the first mortar impact is built and reused after that. Lazy keeps an exception
    /// from the factory too, so a failed paint would be thrown again on later reads.
    /// </summary>
    private static readonly Lazy<Sprite> ScorchSprite = new(() => Sprite.Create(BattleSprites.Scorch(), 256f));

    /// <summary>
    /// Sets no prewarm count, so the entry type's own default applies.
    /// </summary>
    public static ProjectileConfigEntry BigGunEntry() => new()
    {
        _weaponID = "BigGun",
        _projectilePrefab = Slug(),
        _impactPrefab = GunImpact("BigGunImpact", Color.FromHex("#FFC46B"), 22, 0.45f),
        _motionType = ProjectileMotionType.Flat,
        _speed = 14f,
        _afterlife = 0f,
    };

    /// <summary>
    /// The fastest of the three, with a small impact of 8 sparks and 24 instances prewarmed, three
    /// times the mortar's number.
    /// </summary>
    public static ProjectileConfigEntry MiniGunEntry() => new()
    {
        _weaponID = "MiniGun",
        _projectilePrefab = Tracer(),
        _impactPrefab = GunImpact("MiniGunImpact", Color.FromHex("#FFF07A"), 8, 0.3f),
        _motionType = ProjectileMotionType.Flat,
        _speed = 20f,
        _prewarmCount = 24,
    };

    /// <summary>
    /// The only entry with an arc and an area impact; _arcHeight is set here alone because the
    /// other two fly flat.
    /// </summary>
    public static ProjectileConfigEntry MortarEntry() => new()
    {
        _weaponID = "Mortar",
        _projectilePrefab = IronBall(),
        _impactPrefab = MortarImpact(),
        _motionType = ProjectileMotionType.Arc,
        _impactType = ProjectileImpactType.Area,
        _speed = 6.5f,
        _arcHeight = 2.6f,
        _afterlife = 0f,
        _prewarmCount = 8,
    };

    private static ProjectileView Slug()
    {
        var root = SceneObject.CreateDetached("BigGunSlug");
        var view = root.AddComponent<ProjectileView>();
        view._hitRadius = 0.2f;
        // Shifts the hit point forward from the root's origin towards the nose, so contact is
        // judged near the front of the slug.
        view._hitOffset = new Vector3(0f, 0f, 0.16f);
        var body = new SceneObject("Body", root);
        // Shell, nose and smoke are all children of the body, so hiding this one object removes
        // the whole slug while the root and its view stay.
        view._hideOnContactObject = body;
        var shell = TowerVisuals.Part(body, "Shell", PrimitiveShape.Cylinder, Color.FromHex("#C9A227"), Vector3.Zero, new Vector3(0.17f, 0.26f, 0.17f));
        // The cylinder stands along Y, so a quarter turn about X lays its 0.26 length along the
        // flight axis.
        shell.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        TowerVisuals.Part(body, "Nose", PrimitiveShape.Sphere, Color.FromHex("#E3C35A"), new Vector3(0f, 0f, 0.13f), new Vector3(0.17f, 0.17f, 0.2f));
        var smoke = Particles(body, "Smoke", fx =>
        {
            fx.Shape = ParticleShape.Point;
            // At most about 45 x 0.55 = 25 puffs are alive at once, well under the cap of 40.
            // Raising the rate or the lifetime needs that cap checked.
            fx.RateOverTime = 45f;
            fx.StartSpeed = new ValueRange(0.1f, 0.3f);
            fx.StartLifetime = new ValueRange(0.35f, 0.55f);
            fx.StartSize = new ValueRange(0.1f, 0.16f);
            fx.EndSizeMultiplier = 2.4f;
            fx.StartColor = Color.FromHex("#C9CDD2A0");
            fx.EndTint = Color.FromHex("#FFFFFF00");
            // Puffs stay where they were emitted instead of moving with the slug, and that is what
            // draws the trail.
            fx.SimulationSpace = ParticleSimulationSpace.World;
            fx.MaxParticles = 40;
        });
        // Particles creates the emitter at the parent's origin, so it is moved to the tail
        // afterwards.
        smoke.Transform.LocalPosition = new Vector3(0f, 0f, -0.15f);
        return view;
    }

    private static ProjectileView Tracer()
    {
        var root = SceneObject.CreateDetached("MiniGunTracer");
        var view = root.AddComponent<ProjectileView>();
        view._hitRadius = 0.12f;
        view._hitOffset = new Vector3(0f, 0f, 0.25f);
        var body = new SceneObject("Body", root);
        view._hideOnContactObject = body;
        // Unlit, so the streak keeps its full brightness whatever the scene's lighting.
        TowerVisuals.Part(body, "Streak", PrimitiveShape.Box, Color.FromHex("#FFF27A"), Vector3.Zero, new Vector3(0.06f, 0.06f, 0.55f), unlit: true);
        TowerVisuals.Part(body, "Head", PrimitiveShape.Box, Color.FromHex("#FFFFFF"), new Vector3(0f, 0f, 0.24f), new Vector3(0.08f, 0.08f, 0.1f), unlit: true);
        return view;
    }

    private static ProjectileView IronBall()
    {
        var root = SceneObject.CreateDetached("MortarShell");
        var view = root.AddComponent<ProjectileView>();
        // No hit offset is set, as the ball is round and its centre serves from every direction of
        // flight.
        view._hitRadius = 0.3f;
        var body = new SceneObject("Body", root);
        view._hideOnContactObject = body;
        TowerVisuals.Part(body, "Ball", PrimitiveShape.Sphere, Color.FromHex("#33373E"), Vector3.Zero, new Vector3(0.42f, 0.42f, 0.42f));
        TowerVisuals.Part(body, "Fuse", PrimitiveShape.Cylinder, Color.FromHex("#FF9E3D"), new Vector3(0f, 0.2f, 0f), new Vector3(0.08f, 0.1f, 0.08f), unlit: true);
        Particles(body, "Embers", fx =>
        {
            fx.Shape = ParticleShape.Sphere;
            fx.ShapeRadius = 0.12f;
            // Peaks near 55 x 0.6 = 33 embers, below the cap of 50.
            fx.RateOverTime = 55f;
            fx.StartSpeed = new ValueRange(0.2f, 0.7f);
            fx.StartLifetime = new ValueRange(0.3f, 0.6f);
            fx.StartSize = new ValueRange(0.06f, 0.11f);
            // Negative gravity makes the embers drift upwards.
            fx.GravityModifier = -0.1f;
            fx.StartColor = Color.FromHex("#FFB347");
            fx.EndTint = Color.FromHex("#FF3D0040");
            fx.EndSizeMultiplier = 0.3f;
            fx.SimulationSpace = ParticleSimulationSpace.World;
            fx.MaxParticles = 50;
        });
        return view;
    }

    /// <summary>
    /// Shared by both guns. The count sets the burst and the particle cap, and the duration sets
    /// the view's life, the emitter's length and the longest spark life.
    /// </summary>
    private static ProjectileEffectView GunImpact(string name, Color color, int count, float duration)
    {
        var root = SceneObject.CreateDetached(name);
        var view = root.AddComponent<ProjectileEffectView>();
        view._duration = duration;
        var sparks = Particles(root, "Sparks", fx =>
        {
            // Undoes the looping and autoplay that Particles switches on, so the sparks wait until
            // the view, which holds them in its list, plays them.
            fx.Looping = false;
            fx.PlayOnAwake = false;
            fx.Duration = duration;
            fx.RateOverTime = 0f;
            fx.Bursts = [new ParticleBurst(0f, count)];
            fx.Shape = ParticleShape.Sphere;
            fx.ShapeRadius = 0.05f;
            fx.StartSpeed = new ValueRange(1.2f, 3.2f);
            // The longest spark lives 80% of the effect, so all are gone before it ends: 0.45
            // gives 0.36 and 0.3 gives 0.24. A duration under about 0.19 would push this maximum
            // below the 0.15 minimum.
            fx.StartLifetime = new ValueRange(0.15f, duration * 0.8f);
            fx.StartSize = new ValueRange(0.05f, 0.1f);
            fx.GravityModifier = 0.6f;
            fx.StartColor = color;
            fx.EndTint = Color.FromHex("#FF5A2060");
            fx.EndSizeMultiplier = 0.3f;
            fx.SimulationSpace = ParticleSimulationSpace.World;
            // Must be at least the burst size; the 4 extra are headroom, so 22 sparks get a cap of
            // 26.
            fx.MaxParticles = count + 4;
        });
        view._particleSystems = [sparks];
        return view;
    }

    private static ProjectileEffectView MortarImpact()
    {
        // Has to outlast the slowest smoke, which starts at 0.05 and lives up to 1.1, so ends by
        // 1.15.
        const float duration = 1.2f;
        var root = SceneObject.CreateDetached("MortarImpact");
        var view = root.AddComponent<ProjectileEffectView>();
        view._duration = duration;
        var fire = Particles(root, "Fire", fx =>
        {
            fx.Looping = false;
            fx.PlayOnAwake = false;
            fx.Duration = 0.5f;
            fx.RateOverTime = 0f;
            fx.Bursts = [new ParticleBurst(0f, 36)];
            fx.Shape = ParticleShape.Sphere;
            fx.ShapeRadius = 0.35f;
            fx.StartSpeed = new ValueRange(1.5f, 3.5f);
            fx.StartLifetime = new ValueRange(0.25f, 0.55f);
            fx.StartSize = new ValueRange(0.18f, 0.32f);
            fx.GravityModifier = -0.2f;
            fx.StartColor = Color.FromHex("#FFB03A");
            fx.EndTint = Color.FromHex("#D8301080");
            fx.EndSizeMultiplier = 0.4f;
            fx.SimulationSpace = ParticleSimulationSpace.World;
            fx.MaxParticles = 40;
        });
        var smoke = Particles(root, "Smoke", fx =>
        {
            fx.Looping = false;
            fx.PlayOnAwake = false;
            fx.Duration = 0.6f;
            fx.RateOverTime = 0f;
            // Starts 0.05 after the fire, so the flash is seen before the smoke covers it.
            fx.Bursts = [new ParticleBurst(0.05f, 14)];
            fx.Shape = ParticleShape.Sphere;
            fx.ShapeRadius = 0.4f;
            fx.StartSpeed = new ValueRange(0.4f, 1f);
            fx.StartLifetime = new ValueRange(0.7f, 1.1f);
            fx.StartSize = new ValueRange(0.3f, 0.45f);
            fx.GravityModifier = -0.15f;
            fx.StartColor = Color.FromHex("#5E5A58B0");
            fx.EndTint = Color.FromHex("#FFFFFF00");
            fx.EndSizeMultiplier = 2.2f;
            fx.SimulationSpace = ParticleSimulationSpace.World;
            fx.MaxParticles = 16;
        });
        var mark = new SceneObject("Scorch", root);
        // Lifted slightly off the ground so the two surfaces don't flicker through each other; the
        // turn about X then lays the upright sprite flat.
        mark.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        mark.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var renderer = mark.AddComponent<SpriteRenderer>();
        renderer.Sprite = ScorchSprite.Value;
        renderer.Size = new Vector2(2.4f, 2.4f);
        // The view gets the renderer and its base colour separately from the particle systems, as
        // the mark is a sprite and not an emitter.
        view._groundMark = renderer;
        view._groundMarkColor = Color.White;
        view._particleSystems = [fire, smoke];
        return view;
    }

    private static ParticleSystem Particles(SceneObject parent, string name, Action<ParticleSystem> setup)
    {
        var obj = new SceneObject(name, parent);
        var fx = obj.AddComponent<ParticleSystem>();
        // Defaults suit a trail that runs as long as its projectile. They are set before the
        // callback, so an impact can override them; setting them afterwards would make impacts
        // loop.
        fx.PlayOnAwake = true;
        fx.Looping = true;
        setup(fx);
        return fx;
    }
}
