/*
 * Builds the scene objects used for dropped loot and for the burst shown at pickup, and registers
 * them as resources. RegisterAll calls the three Create methods, each of which makes a detached
 * root, adds its view component and hangs meshes, sprites or particles below it. The Glow and
 * Sparkle sprites are painted on first use and kept in static fields, so later calls share one
 * texture each. Box and Mesh create the solid parts.
 */
using System.Numerics;
using Bulwark.Engine.IO;
using Bulwark.Engine.Particles;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.Controllers;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;
using static Bulwark.Game.Templates.SpritePainter;

namespace Bulwark.Game.Templates;

/// <summary>The loot templates: a glowing cyan experience orb, a wooden chest with a gold band and a sparkle, and their pickup pops.</summary>
public static class LootTemplates
{
    /// <summary>
    /// Shared by the halo and the orb so that they stay concentric, and the base for the core's
    /// offset.
    /// </summary>
    public const float ORB_HEIGHT = 0.28f;

    private static readonly Color OrbCyan = Color.FromHex("#38E1FF");
    private static readonly Color OrbCore = Color.FromHex("#D9FBFF");
    private static readonly Color Wood = Color.FromHex("#8B5A2B");
    private static readonly Color WoodLight = Color.FromHex("#A86B34");
    private static readonly Color Gold = Color.FromHex("#F2C14E");

    private static Sprite? _glow;
    private static Sprite? _sparkle;

    public static void RegisterAll()
    {
        Resources.Register(ResourcesLoader.XP_SPHERE, CreateSphere());
        Resources.Register(ResourcesLoader.LOOT_CHEST, CreateChest());
        Resources.Register(LootController.LOOT_PICKUP_SPHERE_PATH, CreatePickupPop("LootPickupSphere", OrbCyan));
        Resources.Register(LootController.LOOT_PICKUP_CHEST_PATH, CreatePickupPop("LootPickupChest", Gold));
    }

    /// <summary>
    /// The first read paints and stores the sprite; after that the stored one is returned.
    /// </summary>
    private static Sprite Glow => _glow ??= new SpritePainter(64, 64).Glow(new Vector2(32f, 32f), 31f, OrbCyan).ToSprite("Orb glow", 100f, new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Two thin diamonds crossing at (24, 24), one upright and one lying, make a four-pointed star
    /// over a soft white glow. Each is 44 long and 8 wide.
    /// </summary>
    private static Sprite Sparkle => _sparkle ??= new SpritePainter(48, 48)
        .Glow(new Vector2(24f, 24f), 14f, Color.White)
        .Fill(Polygon(new Vector2(24f, 2f), new Vector2(28f, 24f), new Vector2(24f, 46f), new Vector2(20f, 24f)), Color.FromHex("#FFF3C4"))
        .Fill(Polygon(new Vector2(2f, 24f), new Vector2(24f, 20f), new Vector2(46f, 24f), new Vector2(24f, 28f)), Color.FromHex("#FFF3C4"))
        .ToSprite("Chest sparkle", 100f, new Vector2(0.5f, 0.5f));

    public static LootView CreateSphere()
    {
        var root = SceneObject.CreateDetached("XPSphere");
        var view = root.AddComponent<LootView>();
        view._lootType = LootType.XPSphere;
        var halo = new SceneObject("Glow", root);
        halo.Transform.LocalPosition = new Vector3(0f, ORB_HEIGHT, 0f);
        var haloRenderer = halo.AddComponent<SpriteRenderer>();
        haloRenderer.Sprite = Glow;
        haloRenderer.FaceCamera = true;
        haloRenderer.Size = new Vector2(0.75f, 0.75f);
        var orb = Mesh(root, "Orb", PrimitiveShape.Sphere, OrbCyan);
        orb.Transform.LocalPosition = new Vector3(0f, ORB_HEIGHT, 0f);
        orb.Transform.LocalScale = new Vector3(0.3f);
        var core = Mesh(root, "Core", PrimitiveShape.Sphere, OrbCore);
        // Pushed towards -z, the side that also carries the chest's lock. With spheres one unit
        // across, the offset is about 0.10 and the core's radius 0.065, so it reaches just past
        // the orb's radius of 0.15 and shows as a highlight; centred, it would be hidden inside.
        core.Transform.LocalPosition = new Vector3(-0.04f, ORB_HEIGHT + 0.05f, -0.08f);
        core.Transform.LocalScale = new Vector3(0.13f);
        return view;
    }

    public static LootView CreateChest()
    {
        var root = SceneObject.CreateDetached("LootChest");
        var view = root.AddComponent<LootView>();
        view._lootType = LootType.LootChest;
        // The depths grow in small steps, 0.38 for the body, 0.42 for the lid, 0.43 for the rim
        // and 0.44 for the band, so no two front faces share a plane and flicker. Keep them
        // distinct when resizing a part.
        Box(root, "Body", Wood, new Vector3(0f, 0.16f, 0f), new Vector3(0.52f, 0.3f, 0.38f));
        Box(root, "Lid", WoodLight, new Vector3(0f, 0.36f, 0f), new Vector3(0.56f, 0.12f, 0.42f));
        Box(root, "Band", Gold, new Vector3(0f, 0.24f, 0f), new Vector3(0.1f, 0.46f, 0.44f));
        // Covers the seam: the body ends at 0.31 and the lid starts at 0.30, while the rim spans
        // 0.29 to 0.33.
        Box(root, "Rim", Gold, new Vector3(0f, 0.31f, 0f), new Vector3(0.57f, 0.04f, 0.43f));
        Box(root, "Lock", Gold, new Vector3(0f, 0.26f, -0.22f), new Vector3(0.12f, 0.12f, 0.04f));
        var sparkle = new SceneObject("Sparkle", root);
        sparkle.Transform.LocalPosition = new Vector3(0.2f, 0.55f, -0.1f);
        var sparkleRenderer = sparkle.AddComponent<SpriteRenderer>();
        sparkleRenderer.Sprite = Sparkle;
        sparkleRenderer.FaceCamera = true;
        sparkleRenderer.Size = new Vector2(0.34f, 0.34f);
        var glints = new SceneObject("Glints", root);
        glints.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        var fx = glints.AddComponent<ParticleSystem>();
        // At 4 a second and at most 0.9 seconds of life, about four glints are alive at once, well
        // below the cap of 8.
        fx.RateOverTime = 4f;
        fx.MaxParticles = 8;
        fx.Shape = ParticleShape.Sphere;
        fx.ShapeRadius = 0.3f;
        fx.StartSpeed = new ValueRange(0.05f, 0.2f);
        fx.StartLifetime = new ValueRange(0.5f, 0.9f);
        fx.StartSize = new ValueRange(0.05f, 0.09f);
        // A negative modifier makes the glints drift upwards slightly.
        fx.GravityModifier = -0.02f;
        fx.StartColor = Color.FromHex("#FFE9A8");
        fx.EndTint = Color.FromHex("#FFFFFF00");
        return view;
    }

    public static LootPickupView CreatePickupPop(string name, Color color)
    {
        var root = SceneObject.CreateDetached(name);
        // Switched off before the particle system is added, so the template itself does not play;
        // whoever uses it has to activate it.
        root.SetActive(false);
        var burst = root.AddComponent<ParticleSystem>();
        burst.Looping = false;
        burst.Duration = 0.5f;
        // No steady emission: the 14 particles all come from the burst at time 0. The longest of
        // them lives 0.45 seconds, so they are gone before the 0.5 second duration ends.
        burst.RateOverTime = 0f;
        burst.Bursts = [new ParticleBurst(0f, 14)];
        burst.Shape = ParticleShape.Sphere;
        burst.ShapeRadius = 0.1f;
        burst.StartSpeed = new ValueRange(1.4f, 2.6f);
        burst.StartLifetime = new ValueRange(0.25f, 0.45f);
        burst.StartSize = new ValueRange(0.08f, 0.14f);
        burst.EndSizeMultiplier = 0.3f;
        burst.StartColor = color;
        burst.EndTint = color.WithAlpha(0f);
        // Particles already released stay where they are in the world if the object moves.
        burst.SimulationSpace = ParticleSimulationSpace.World;
        var view = root.AddComponent<LootPickupView>();
        // The view gets its particle system handed over here, so replacing the system means
        // setting this field again.
        view._burst = burst;
        return view;
    }

    private static void Box(SceneObject parent, string name, Color color, Vector3 position, Vector3 scale)
    {
        var box = Mesh(parent, name, PrimitiveShape.Box, color);
        box.Transform.LocalPosition = position;
        box.Transform.LocalScale = scale;
    }

    private static SceneObject Mesh(SceneObject parent, string name, PrimitiveShape shape, Color color)
    {
        var obj = new SceneObject(name, parent);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SetShape(shape);
        renderer.Color = color;
        return obj;
    }
}
