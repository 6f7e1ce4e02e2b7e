/*
 * Assembles tower views from primitive parts. Each public method passes Build a delegate that adds
 * the kind's own parts; Build creates the detached root, a Visual child at deck height and the
 * plinth, runs the delegate, then collects the tintable renderers and builds the animator. The
 * delegate must run before those last two steps, as they read the parts and view fields it leaves
 * behind. Animation curves address objects by path from the root, so names such as Visual, Disc,
 * Barrel and Recoil are part of the wiring.
 */
using System.Numerics;
using Bulwark.Engine.Animation;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Particles;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.View;

namespace Bulwark.Game.Templates;

/// <summary>
/// The towers' flat-shaded look, from boxes, cylinders and spheres on a plinth that matches the wall cap: each kind at
/// each battle level, with its barrel, muzzle, flash, sparks and animator.
/// </summary>
internal static class TowerVisuals
{
    /// <summary>
    /// The barrel, recoil and flash names serve both to create the objects and to find them for the
    /// animation; using the constants in both places keeps them in step.
    /// </summary>
    public const string BARREL_NAME = "Barrel";
    public const string RECOIL_NAME = "Recoil";
    public const string MUZZLE_NAME = "Muzzle";
    public const string FLASH_NAME = "Flash";
    public const string IDLE_STATE = "Idle";

    // The wall cap's top: towers stand on it.
    private const float DECK_Y = 0.88f;
    /// <summary>
    /// Time within the 0.2 second shoot clip at which the flash has shrunk to nothing.
    /// </summary>
    private const float FLASH_DURATION = 0.06f;

    private static readonly Color PlinthColor = Color.FromHex("#A3ACB8");
    private static readonly Color PlinthEdge = Color.FromHex("#6B7280");
    private static readonly Color Steel = Color.FromHex("#8E9AA8");
    private static readonly Color DarkSteel = Color.FromHex("#3E454F");
    private static readonly Color Orange = Color.FromHex("#E8772E");
    private static readonly Color Olive = Color.FromHex("#6E7D36");
    private static readonly Color OliveDark = Color.FromHex("#4B5624");
    private static readonly Color Brick = Color.FromHex("#A8452F");
    private static readonly Color BrickDark = Color.FromHex("#6E2A1C");
    private static readonly Color SpinnerBody = Color.FromHex("#5A6472");
    private static readonly Color Electric = Color.FromHex("#39C6FF");
    private static readonly Color ElectricCore = Color.FromHex("#C8F1FF");
    private static readonly Color Band = Color.FromHex("#2F343B");
    private static readonly Color Gold = Color.FromHex("#E8C547");

    /// <summary>
    /// Painted on first use and then shared by the towers that show it.
    /// </summary>
    private static readonly Lazy<Sprite> FlashSprite = new(() => Sprite.Create(BattleSprites.MuzzleFlash(), 128f));
    private static readonly Lazy<Sprite> PulseSprite = new(() => Sprite.Create(BattleSprites.PulseRing(), 128f));

    /// <summary>Footprints: one cell, one by two (up the grid), two by two.</summary>
    public static readonly GridPosition[] SingleCell = [new(0, 0)];
    /// <summary>
    /// The array itself is handed to the view, so treat the footprints as read-only.
    /// </summary>
    public static readonly GridPosition[] OneByTwo = [new(0, 0), new(0, 1)];
    public static readonly GridPosition[] TwoByTwo = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)];

    /// <summary>
    /// The levels add to one another: level 2 brings the band and a thicker gun, level 3 keeps both
    /// and adds the gold cap.
    /// </summary>
    public static TowerView BigGun(int level) => Build("BigGun", level, OneByTwo, (root, view, lv) =>
    {
        // The middle of the footprint, (0, 0, 0.5), because the origin is the centre of the first
        // cell and not of the tower.
        var c = Center(OneByTwo);
        Part(root, "Turret", PrimitiveShape.Cylinder, Steel, c + Up(0.16f), new Vector3(0.78f, 0.3f, 0.78f));
        if (lv >= 2) Part(root, "Band", PrimitiveShape.Cylinder, Band, c + Up(0.26f), new Vector3(0.84f, 0.07f, 0.84f));
        // Parts hung on recoil turn with the barrel and kick with each shot; those on root, such
        // as the turret, stay still.
        var recoil = Barrel(root, view, c + Up(0.5f));
        Part(recoil, "Head", PrimitiveShape.Box, Orange, new Vector3(0f, 0f, -0.05f), new Vector3(0.56f, 0.34f, 0.72f));
        Part(recoil, "Stripe", PrimitiveShape.Box, DarkSteel, new Vector3(0f, 0.18f, -0.05f), new Vector3(0.3f, 0.03f, 0.74f));
        float r = lv >= 2 ? 0.2f : 0.15f;
        Tube(recoil, "Gun", Steel, new Vector3(0f, 0.02f, 0.3f), r, 1.05f);
        Tube(recoil, "Brake", DarkSteel, new Vector3(0f, 0.02f, 0.86f), r + 0.05f, 0.16f);
        if (lv >= 3) Part(recoil, "Cap", PrimitiveShape.Sphere, Gold, new Vector3(0f, 0.2f, -0.2f), new Vector3(0.32f, 0.2f, 0.32f));
        Muzzle(recoil, view, new Vector3(0f, 0.02f, 0.98f), 0.55f, Color.FromHex("#FFC46B"));
    });

    public static TowerView MiniGun(int level) => Build("MiniGun", level, SingleCell, (root, view, lv) =>
    {
        var c = Center(SingleCell);
        Part(root, "Turret", PrimitiveShape.Cylinder, OliveDark, c + Up(0.12f), new Vector3(0.6f, 0.22f, 0.6f));
        if (lv >= 2) Part(root, "Band", PrimitiveShape.Cylinder, Band, c + Up(0.2f), new Vector3(0.66f, 0.06f, 0.66f));
        var recoil = Barrel(root, view, c + Up(0.4f));
        Part(recoil, "Body", PrimitiveShape.Box, Olive, new Vector3(0f, 0f, -0.06f), new Vector3(0.42f, 0.26f, 0.46f));
        // A radius, which Tube doubles to get the width.
        float r = lv >= 2 ? 0.075f : 0.055f;
        Tube(recoil, "BarrelLeft", DarkSteel, new Vector3(-0.09f, 0.02f, 0.18f), r, 0.62f);
        Tube(recoil, "BarrelRight", DarkSteel, new Vector3(0.09f, 0.02f, 0.18f), r, 0.62f);
        Part(recoil, "Sleeve", PrimitiveShape.Box, Olive, new Vector3(0f, 0.02f, 0.42f), new Vector3(0.3f, 0.1f, 0.08f));
        if (lv >= 3) Part(recoil, "Cap", PrimitiveShape.Sphere, Gold, new Vector3(0f, 0.16f, -0.1f), new Vector3(0.24f, 0.14f, 0.24f));
        Muzzle(recoil, view, new Vector3(0f, 0.02f, 0.5f), 0.4f, Color.FromHex("#FFF07A"));
    });

    public static TowerView Mortar(int level) => Build("Mortar", level, TwoByTwo, (root, view, lv) =>
    {
        var c = Center(TwoByTwo);
        Part(root, "Base", PrimitiveShape.Cylinder, BrickDark, c + Up(0.12f), new Vector3(1.3f, 0.22f, 1.3f));
        Part(root, "Ring", PrimitiveShape.Cylinder, Brick, c + Up(0.26f), new Vector3(1.05f, 0.1f, 1.05f));
        if (lv >= 2) Part(root, "Band", PrimitiveShape.Cylinder, Band, c + Up(0.33f), new Vector3(1.1f, 0.06f, 1.1f));
        var recoil = Barrel(root, view, c + Up(0.5f));
        Part(recoil, "Cradle", PrimitiveShape.Box, BrickDark, new Vector3(0f, -0.05f, 0f), new Vector3(0.7f, 0.22f, 0.55f));
        // The wide tube leans forward at 40 degrees from upright.
        var tube = new SceneObject("Tube", recoil.SceneObject);
        // Tilts local up towards +Z. The parts below are placed along the tube's own Y axis, so
        // they and the muzzle follow the lean.
        tube.Transform.LocalRotation = MathX.Euler(40f, 0f, 0f);
        // Used directly as the X and Z scale, so this is a full width, not a radius as in the gun
        // kinds.
        float r = lv >= 2 ? 0.5f : 0.42f;
        Part(tube, "Body", PrimitiveShape.Cylinder, Brick, new Vector3(0f, 0.32f, 0f), new Vector3(r, 0.75f, r));
        Part(tube, "Lip", PrimitiveShape.Cylinder, BrickDark, new Vector3(0f, 0.68f, 0f), new Vector3(r + 0.08f, 0.1f, r + 0.08f));
        // The bore's top is at 0.745 and the lip's at 0.73, so the dark disc shows just above the
        // lip. CollectTintable skips it by its name.
        Part(tube, "Bore", PrimitiveShape.Cylinder, Color.FromHex("#1E1412"), new Vector3(0f, 0.735f, 0f), new Vector3(r - 0.1f, 0.02f, r - 0.1f));
        // Hung on root and off to one corner, so it does not turn or recoil with the barrel.
        if (lv >= 3) Part(root, "Cap", PrimitiveShape.Sphere, Gold, c + new Vector3(0.45f, 0.38f, -0.45f), new Vector3(0.26f, 0.26f, 0.26f));
        Muzzle(tube.Transform, view, new Vector3(0f, 0.76f, 0f), 0.7f, Color.FromHex("#FFB35C"), faceUp: true);
    });

    public static TowerView Spinner(int level) => Build("Spinner", level, SingleCell, (root, view, lv) =>
    {
        var c = Center(SingleCell);
        // BuildAnimator reads this afterwards and animates the disc instead of a barrel and flash.
        view._isRotating = false;
        Part(root, "Column", PrimitiveShape.Cylinder, SpinnerBody, c + Up(0.16f), new Vector3(0.34f, 0.32f, 0.34f));
        var disc = new SceneObject("Disc", root);
        // The shoot clip writes the disc's whole local position and repeats this 0.36 as its rest
        // height, with X and Z at 0. That fits only because the centre of a single cell is (0, 0,
        // 0); change the height in both places.
        disc.Transform.LocalPosition = c + Up(0.36f);
        Part(disc, "Plate", PrimitiveShape.Cylinder, SpinnerBody, Vector3.Zero, new Vector3(0.72f, 0.08f, 0.72f));
        for (int i = 0; i < 4; i++)
        {
            var prong = new SceneObject("Prong" + i, disc);
            // Gives 45, 135, 225 and 315 degrees. The arm and tip are offset along the prong's own
            // Z, so the rotation swings them out to the four corners.
            prong.Transform.LocalRotation = MathX.Euler(0f, i * 90f + 45f, 0f);
            Part(prong, "Arm", PrimitiveShape.Box, DarkSteel, new Vector3(0f, 0.02f, 0.36f), new Vector3(0.1f, 0.08f, 0.28f));
            Part(prong, "Tip", PrimitiveShape.Sphere, Electric, new Vector3(0f, 0.06f, 0.5f), new Vector3(0.11f, 0.11f, 0.11f));
        }
        // The coil: stacked rings of electric blue around a bright core.
        int turns = lv >= 2 ? 4 : 3;
        for (int i = 0; i < turns; i++)
            Part(disc, "Coil" + i, PrimitiveShape.Cylinder, i % 2 == 0 ? Electric : DarkSteel, new Vector3(0f, 0.1f + i * 0.07f, 0f),
                new Vector3(0.3f - i * 0.03f, 0.05f, 0.3f - i * 0.03f));
        if (lv >= 2) Part(root, "Band", PrimitiveShape.Cylinder, Band, c + Up(0.22f), new Vector3(0.4f, 0.06f, 0.4f));
        // One step above the last ring: 0.31 with three turns, 0.38 with four. Core, cap and
        // muzzle are placed from it and rise with the coil.
        float top = 0.1f + turns * 0.07f;
        Part(disc, "Core", PrimitiveShape.Sphere, ElectricCore, new Vector3(0f, top, 0f), new Vector3(0.16f, 0.16f, 0.16f), unlit: true);
        if (lv >= 3) Part(disc, "Cap", PrimitiveShape.Cylinder, Gold, new Vector3(0f, top + 0.1f, 0f), new Vector3(0.2f, 0.05f, 0.2f));
        // Made here rather than through Muzzle, so the spinner has no flash sprite. It sits on the
        // disc and moves with it.
        var muzzle = new SceneObject(MUZZLE_NAME, disc);
        muzzle.Transform.LocalPosition = new Vector3(0f, top, 0f);
        view._shootPosition = muzzle.Transform;
        view._muzzleSparks = Sparks(muzzle, Electric, 16, 2.4f);
        // Replaces the cone set in Sparks, so the sparks leave in all directions.
        view._muzzleSparks.Shape = ParticleShape.Sphere;

        // A child of root and not of the disc, so the ring neither spins nor kicks.
        var pulse = new SceneObject("Pulse", root);
        pulse.Transform.LocalPosition = c + Up(0.06f);
        pulse.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var renderer = pulse.AddComponent<SpriteRenderer>();
        renderer.Sprite = PulseSprite.Value;
        renderer.Size = Vector2.One;
        // Fully transparent at rest; the visible colour is given to the RingPulse instead.
        renderer.Color = Color.Clear;
        var ring = pulse.AddComponent<RingPulse>();
        ring._renderer = renderer;
        ring._color = Color.FromHex("#7FE0FF");
        ring._duration = 0.4f;
        view._pulse = ring;
    }, spinDisc: true);

    private static TowerView Build(string id, int level, GridPosition[] cells, Action<SceneObject, TowerView, int> body, bool spinDisc = false)
    {
        var root = SceneObject.CreateDetached(id + "_Level" + level);
        var view = root.AddComponent<TowerView>();
        view._cells = cells;
        var visual = new SceneObject("Visual", root);
        visual.Transform.LocalPosition = Up(DECK_Y);
        Plinth(visual, cells);
        // The delegates receive Visual as their root, so their heights count from the deck and the
        // set animation scales their parts.
        body(visual, view, level);
        // Renderers already chosen by the delegate are kept; an empty array means that the meshes
        // are collected by type and name.
        view._coloredRenderers = view._coloredRenderers.Length == 0 ? CollectTintable(root) : view._coloredRenderers;
        view._animator = BuildAnimator(root, view, spinDisc);
        return view;
    }

    /// <summary>The plinth covers every footprint cell, in the wall cap's stone.</summary>
    private static void Plinth(SceneObject parent, GridPosition[] cells)
    {
        for (int i = 0; i < cells.Length; i++)
        {
            var p = new Vector3(cells[i].X, 0f, cells[i].Y);
            // The edge spans heights 0 to 0.06 and the narrower top 0.05 to 0.1, leaving a darker
            // rim 0.04 wide around the cell.
            Part(parent, "Plinth" + i, PrimitiveShape.Box, PlinthEdge, p + Up(0.03f), new Vector3(0.84f, 0.06f, 0.84f));
            Part(parent, "PlinthTop" + i, PrimitiveShape.Box, PlinthColor, p + Up(0.075f), new Vector3(0.76f, 0.05f, 0.76f));
        }
        if (cells.Length > 1)
        {
            // Joins the cells so a large tower reads as one base.
            var c = Center(cells);
            var size = Size(cells);
            // Reaches exactly to the outer edges of the cell tops: for one by two the length is 2
            // - 0.24 = 1.76, from -0.38 to 1.38. It fills the bounding box, so it suits
            // rectangular footprints.
            Part(parent, "PlinthJoin", PrimitiveShape.Box, PlinthColor, c + Up(0.075f), new Vector3(size.X - 0.24f, 0.05f, size.Z - 0.24f));
        }
    }

    /// <summary>The turning barrel with a recoil child that the shoot animation pushes back.</summary>
    private static Transform Barrel(SceneObject parent, TowerView view, Vector3 position)
    {
        var barrel = new SceneObject(BARREL_NAME, parent);
        barrel.Transform.LocalPosition = position;
        view._rotatingBarrel = barrel.Transform;
        // Two nested objects keep the motions apart: the barrel can be rotated while the shoot
        // clip overwrites the local position of recoil, whose rest position is zero.
        var recoil = new SceneObject(RECOIL_NAME, barrel);
        return recoil.Transform;
    }

    private static void Muzzle(Transform parent, TowerView view, Vector3 position, float flashSize, Color sparkColor, bool faceUp = false)
    {
        var muzzle = new SceneObject(MUZZLE_NAME, parent.SceneObject);
        muzzle.Transform.LocalPosition = position;
        view._shootPosition = muzzle.Transform;
        var flash = new SceneObject(FLASH_NAME, muzzle);
        var renderer = flash.AddComponent<SpriteRenderer>();
        renderer.Sprite = FlashSprite.Value;
        renderer.Size = new Vector2(flashSize, flashSize);
        renderer.FaceCamera = true;
        // Hidden at rest by zero scale; the shoot clip opens it to 1 and shrinks it again.
        flash.Transform.LocalScale = Vector3.Zero;
        var sparks = Sparks(muzzle, sparkColor, faceUp ? 18 : 10, faceUp ? 2.8f : 3.5f);
        // Turns the cone from +Z to the parent's +Y, which is the direction the mortar's tube
        // points.
        if (faceUp) sparks.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        view._muzzleSparks = sparks;
    }

    private static ParticleSystem Sparks(SceneObject parent, Color color, int count, float speed)
    {
        var obj = new SceneObject("Sparks", parent);
        var fx = obj.AddComponent<ParticleSystem>();
        fx.PlayOnAwake = false;
        fx.Looping = false;
        fx.Duration = 0.3f;
        fx.RateOverTime = 0f;
        // With no steady rate and no looping, one play emits this single burst at time 0 and
        // nothing more.
        fx.Bursts = [new ParticleBurst(0f, count)];
        fx.Shape = ParticleShape.Cone;
        fx.ShapeAngle = 30f;
        fx.ShapeRadius = 0.04f;
        fx.StartSpeed = new ValueRange(speed * 0.5f, speed);
        fx.StartLifetime = new ValueRange(0.12f, 0.28f);
        fx.StartSize = new ValueRange(0.05f, 0.09f);
        fx.GravityModifier = 0.4f;
        fx.StartColor = color;
        fx.EndTint = Color.FromHex("#FF5A2080");
        fx.EndSizeMultiplier = 0.3f;
        // Sparks already in flight stay on their course when the barrel turns or recoils.
        fx.SimulationSpace = ParticleSimulationSpace.World;
        // Room for two full bursts of the largest count used here, 2 * 18 = 36.
        fx.MaxParticles = 40;
        return fx;
    }

    private static Animator BuildAnimator(SceneObject root, TowerView view, bool spinDisc)
    {
        var animator = root.AddComponent<Animator>();
        // Without a spinning disc, idle is an empty clip of zero length.
        var idle = new AnimationClip(IDLE_STATE, spinDisc ? 1.2f : 0f, loop: true);
        // A steady turn of 360 degrees in 1.2 seconds, 90 after 0.3. Ending on a full circle makes
        // the loop seamless.
        if (spinDisc) idle.WithCurve(AnimationCurve.Linear(0f, 0f, 1.2f, 360f), static (o, v) => o.Transform.LocalRotation = MathX.Euler(0f, v, 0f), "Visual/Disc");

        var shoot = new AnimationClip(TowerView.SHOOT_TRIGGER, 0.2f, loop: false);
        if (view._isRotating)
        {
            // Jumps 0.16 back along -Z within 0.03 seconds, then eases to rest over the remainder
            // of the clip.
            shoot.WithCurve(new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.03f, -0.16f), new Keyframe(0.2f, 0f)),
                static (o, v) => o.Transform.LocalPosition = new Vector3(0f, 0f, v), "Visual/" + BARREL_NAME + "/" + RECOIL_NAME);
            // Looked up rather than written out because the depth differs: the mortar has a Tube
            // between Recoil and Muzzle.
            var flashPath = FlashPath(root);
            if (flashPath != null)
                shoot.WithCurve(new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(FLASH_DURATION, 0f), new Keyframe(0.2f, 0f)),
                    static (o, v) => o.Transform.LocalScale = new Vector3(v, v, v), flashPath);
        }
        else
        {
            // The spinner has no barrel: its whole disc kicks up.
            shoot.WithCurve(new AnimationCurve(new Keyframe(0f, 0.36f), new Keyframe(0.04f, 0.46f), new Keyframe(0.2f, 0.36f)),
                static (o, v) => o.Transform.LocalPosition = new Vector3(0f, v, 0f), "Visual/Disc");
        }

        // A pop from 0.55 through 1.14 to 1. It scales Visual and leaves the root alone; the pivot
        // is the first cell at deck height, so larger towers grow from there.
        var set = new AnimationClip(TowerView.SET_TRIGGER, 0.32f, loop: false)
            .WithCurve(new AnimationCurve(new Keyframe(0f, 0.55f), new Keyframe(0.16f, 1.14f), new Keyframe(0.32f, 1f)),
                static (o, v) => o.Transform.LocalScale = new Vector3(v, v, v), "Visual");

        animator.AddState(IDLE_STATE, idle);
        animator.AddState(TowerView.SHOOT_TRIGGER, shoot);
        animator.AddState(TowerView.SET_TRIGGER, set);
        // No source state is given for set and shoot, so neither trigger has to wait for idle.
        animator.AddTransition(new AnimatorTransition(null, TowerView.SET_TRIGGER, TowerView.SET_TRIGGER));
        animator.AddTransition(new AnimatorTransition(null, TowerView.SHOOT_TRIGGER, TowerView.SHOOT_TRIGGER));
        // These two have no trigger: shoot and set return to idle by themselves when their clip
        // ends, which also lets the spinner's disc turn again.
        animator.AddTransition(new AnimatorTransition(TowerView.SHOOT_TRIGGER, IDLE_STATE, null, 1f));
        animator.AddTransition(new AnimatorTransition(TowerView.SET_TRIGGER, IDLE_STATE, null, 1f));
        animator.Play(IDLE_STATE);
        return animator;
    }

    private static string? FlashPath(SceneObject root)
    {
        var flash = root.FindInDescendants(FLASH_NAME);
        if (flash == null) return null;
        var parts = new List<string>();
        // Climbs from the flash and stops before the root, since curve paths do not include it.
        // Names are gathered from the leaf up and then reversed, as in
        // Visual/Barrel/Recoil/Muzzle/Flash.
        for (var o = flash; o != null && !ReferenceEquals(o, root); o = o.Parent) parts.Add(o.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    private static Renderer[] CollectTintable(SceneObject root)
    {
        var list = new List<Renderer>();
        // Only meshes are gathered, so the flash and pulse sprites are left out. The dark bore and
        // the glowing core are excluded by name; another part given either name would be left out
        // too.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
            if (r.SceneObject.Name != "Bore" && r.SceneObject.Name != "Core") list.Add(r);
        return list.ToArray();
    }

    private static Vector3 Center(GridPosition[] cells)
    {
        float x = 0f, z = 0f;
        for (int i = 0; i < cells.Length; i++)
        {
            x += cells[i].X;
            z += cells[i].Y;
        }
        // The average of the cell positions, with grid Y as Z: two by two gives (0.5, 0, 0.5). The
        // array must not be empty, or the result is NaN.
        return new Vector3(x / cells.Length, 0f, z / cells.Length);
    }

    private static Vector3 Size(GridPosition[] cells)
    {
        int minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue;
        foreach (var c in cells)
        {
            minX = Math.Min(minX, c.X);
            maxX = Math.Max(maxX, c.X);
            minY = Math.Min(minY, c.Y);
            maxY = Math.Max(maxY, c.Y);
        }
        // Counts cells including both ends, hence the + 1: columns 0 and 1 give 1 - 0 + 1 = 2. Y
        // is unused and stays 0.
        return new Vector3(maxX - minX + 1, 0f, maxY - minY + 1);
    }

    private static Vector3 Up(float y) => new(0f, y, 0f);

    /// <summary>A cylinder lying along +Z, starting at <paramref name="start"/>.</summary>
    private static void Tube(Transform parent, string name, Color color, Vector3 start, float radius, float length)
    {
        // A primitive is placed by its middle, so the position moves half the length forward:
        // start 0.3 and length 1.05 give a centre at 0.825.
        var obj = Part(parent, name, PrimitiveShape.Cylinder, color, start + new Vector3(0f, 0f, length * 0.5f),
            new Vector3(radius * 2f, length, radius * 2f));
        // A cylinder's height runs along its local Y, which this turns onto +Z; that is why the
        // length is the Y scale.
        obj.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
    }

    private static SceneObject Part(Transform parent, string name, PrimitiveShape shape, Color color, Vector3 position, Vector3 scale,
        bool unlit = false) => Part(parent.SceneObject, name, shape, color, position, scale, unlit);

    /// <summary>A flat-coloured primitive under <paramref name="parent"/>; unlit parts glow rather than take light.</summary>
    internal static SceneObject Part(SceneObject parent, string name, PrimitiveShape shape, Color color, Vector3 position, Vector3 scale,
        bool unlit = false)
    {
        var obj = new SceneObject(name, parent);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SetShape(shape);
        renderer.Color = color;
        if (unlit) renderer.SharedMaterial = BattleSprites.UnlitMaterial;
        obj.Transform.LocalPosition = position;
        // Scale passes down to children, so groups such as Disc, Prong and Tube are unscaled
        // objects of their own, with the scaled parts as leaves beneath them.
        obj.Transform.LocalScale = scale;
        return obj;
    }
}
