/*
 * Builds a view and a death burst for each mob kind out of sprites painted in code, and registers
 * them together as one config. CreateConfig calls Art, then hands each kind's art to CreateMob and
 * the kind itself to CreateDeathBurst. The sprites shared by all kinds sit in static fields that
 * Art fills, so both builders depend on Art having finished first. The art is kept after the first
 * run, so a second CreateConfig makes new scene objects over the same sprites.
 */
using System.Numerics;
using Bulwark.Engine.Animation;
using Bulwark.Engine.IO;
using Bulwark.Engine.Particles;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.Components;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;

namespace Bulwark.Game.Templates;

/// <summary>
/// The mob views, drawn in code at start-up: one template per shipped mob kind with three body variants, a walk
/// cycle, a flash, an HP bar, a lunge and a death burst, registered as "MobPrefabsConfig".
/// </summary>
public static class MobTemplates
{
    public const float PIXELS_PER_UNIT = 96f;
    public const float FEET_Y = -0.2f;
    /// <summary>
    /// Length of the body clip and the legs clip alike. BobClip spells its key times out up to 0.5,
    /// so a new value here needs new keys there.
    /// </summary>
    public const float WALK_CYCLE_SECONDS = 0.5f;
    /// <summary>
    /// Sets the leg frame rate: 4 / 0.5 = 8 frames a second, which shows each leg sprite once per
    /// cycle as long as a kind has this many.
    /// </summary>
    public const int LEG_FRAMES = 4;
    /// <summary>
    /// Serves both as the fill's full width and as the HP bar's maximum value, so the bar works
    /// directly in units of width.
    /// </summary>
    public const float HP_BAR_WIDTH = 0.62f;
    public const float HP_BAR_HEIGHT = 0.1f;
    public static readonly Color HpFillColor = Color.FromHex("#E5383B");
    public static readonly Color HpFrameColor = Color.FromHex("#1B1F24");

    private static readonly Lock Gate = new();
    private static MobArt[]? _art;
    /// <summary>
    /// Assigned in Art before _art is; the builders read them with "!" and outside the lock, which
    /// holds only because Art runs first.
    /// </summary>
    private static Sprite? _shadow, _hpFrame, _hpFill, _ring, _chip;

    /// <summary>The shipped kinds in data order.</summary>
    public static IReadOnlyList<MobKind> Kinds => MobKind.All;

    public static void RegisterAll()
    {
        Resources.Register(ResourcesLoader.MOB_PREFABS_CONFIG, CreateConfig());
        Resources.Register(ResourcesLoader.WAVES_PANEL_VIEW, WavesPanelTemplate.Create());
    }

    public static MobPrefabsConfig CreateConfig()
    {
        var art = Art();
        var config = new MobPrefabsConfig();
        for (int i = 0; i < art.Length; i++)
            config.Add(art[i].Kind.ID, CreateMob(art[i]), CreateDeathBurst(art[i].Kind));
        return config;
    }

    private sealed record MobArt(MobKind Kind, Sprite[] Bodies, Sprite[] Legs);

    private static MobArt[] Art()
    {
        lock (Gate)
        {
            // Tested inside the lock, so two callers can't both paint. _art is set last: if
            // painting throws, it stays null and the next call starts again.
            if (_art != null) return _art;
            _shadow = Sprite.Create(new ShapePainter(64, 24).Ellipse(new Vector2(32, 12), new Vector2(30, 10), new Color(0f, 0f, 0f, 0.28f))
                .Ellipse(new Vector2(32, 12), new Vector2(20, 6), new Color(0f, 0f, 0f, 0.18f)).ToTexture("MobShadow"), PIXELS_PER_UNIT);
            _hpFrame = Sprite.Create(ShapeTextures.RoundedRect("MobHpFrame", 80, 14, 5f, HpFrameColor, Color.Black, 1.5f), PIXELS_PER_UNIT);
            // The pivot is the middle of the left edge, so a change of width moves only the right
            // end and the bar drains towards the left.
            _hpFill = new Sprite("MobHpFill", ShapeTextures.RoundedRect("MobHpFillTex", 16, 10, 2f, HpFillColor, HpFillColor, 0f),
                new Vector4(0, 0, 16, 10), new Vector2(0f, 0.5f), PIXELS_PER_UNIT);
            // Ring and chip are painted white because one pair serves all kinds; the colour comes
            // from each burst's own ring colour and gradient.
            _ring = Sprite.Create(ShapeTextures.Ring("MobDeathRing", 96, 9f, Color.White, Color.White, 0f), PIXELS_PER_UNIT);
            _chip = Sprite.Create(ShapeTextures.Circle("MobDeathChip", 16, Color.White, Color.White, 0f), PIXELS_PER_UNIT);
            var all = MobKind.All;
            var art = new MobArt[all.Count];
            for (int i = 0; i < all.Count; i++) art[i] = new MobArt(all[i], MobPainter.Bodies(all[i]), MobPainter.Legs(all[i]));
            return _art = art;
        }
    }

    private static MobView CreateMob(MobArt art)
    {
        var kind = art.Kind;
        var root = SceneObject.CreateDetached("Mob_" + kind.ID);
        root.Transform.LocalScale = new Vector3(kind.Scale);
        var view = root.AddComponent<MobView>();

        var collider = root.AddComponent<VirtualCollider>();
        collider.Size = new Vector3(0.55f, 0.6f, 0.55f);
        // Puts the box's bottom on the feet: the centre is at 0.3 - 0.2 = 0.1 and the height is
        // 0.6, so it spans -0.2 to 0.4 before the root's scale.
        collider.Offset = new Vector3(0f, 0.3f + FEET_Y, 0f);
        collider.IgnoreRotationForBoxBounds = true;

        // Parent of shadow, legs and body, and handed to the view as the part to move in an
        // attack. The HP bar and the collider hang on the root instead, so they stay put.
        var attackRoot = new SceneObject("AttackRoot", root);
        var shadow = AddSprite(attackRoot, "Shadow", _shadow!, new Vector3(0f, FEET_Y - 0.02f, -0.02f), 0);
        shadow.Color = Color.White;

        var legsObject = new SceneObject("Legs", attackRoot);
        legsObject.Transform.LocalPosition = new Vector3(0f, FEET_Y, 0f);
        var legs = legsObject.AddComponent<SpriteRenderer>();
        legs.Sprite = art.Legs[0];
        legs.SortingOrder = 1;

        var bodyObject = new SceneObject("Body", attackRoot);
        // Three quarters up the legs, so the body overlaps their tops and no gap shows while it
        // bobs. With a leg height of 0.2 that is -0.2 + 0.15 = -0.05. BobClip needs the same
        // value, as it writes whole positions.
        var bodyRest = new Vector3(0f, FEET_Y + kind.LegHeight * 0.75f, 0.01f);
        bodyObject.Transform.LocalPosition = bodyRest;
        var body = bodyObject.AddComponent<SpriteRenderer>();
        body.Sprite = art.Bodies[0];
        body.SortingOrder = 2;

        var hpObject = new SceneObject("HpBar", root);
        // Clears the head by 0.1: legs of 0.2 and a body of 0.5 give -0.2 + 0.2 + 0.5 + 0.1 = 0.6.
        hpObject.Transform.LocalPosition = new Vector3(0f, FEET_Y + kind.LegHeight + kind.BodyHeight + 0.1f, 0.03f);
        // Cancels the root's scale, so bars are equally large on small and big mobs: a kind scaled
        // by 2 gets 0.5 here. The scale must not be zero.
        hpObject.Transform.LocalScale = new Vector3(1f / kind.Scale);
        var frame = AddSprite(hpObject, "Frame", _hpFrame!, Vector3.Zero, 5);
        frame.Size = new Vector2(HP_BAR_WIDTH + 0.04f, HP_BAR_HEIGHT + 0.035f);
        // Starts at half the width left of centre, x = -0.31, to suit the sprite's left pivot; a
        // full bar then sits centred in its frame.
        var fill = AddSprite(hpObject, "Fill", _hpFill!, new Vector3(-HP_BAR_WIDTH * 0.5f, 0f, 0.005f), 6);
        fill.Size = new Vector2(HP_BAR_WIDTH, HP_BAR_HEIGHT);
        var hpBar = hpObject.AddComponent<HpBar>();
        hpBar._fill = fill;
        hpBar._minValue = 0f;
        hpBar._maxValue = HP_BAR_WIDTH;

        // Body and legs get an animator each, since their clips run at the same time: one moves a
        // transform, the other swaps sprites.
        var bodyAnimator = bodyObject.AddComponent<Animator>();
        var legsAnimator = legsObject.AddComponent<Animator>();
        view._spriteRenderer = body;
        view._sprites = art.Bodies;
        view._animator = bodyAnimator;
        view._legsAnimator = legsAnimator;
        view._hasAnimator = true;
        view._walkClip = BobClip(kind, bodyRest);
        view._legsClip = new AnimationClip("Legs_" + kind.ID, WALK_CYCLE_SECONDS).WithFrames(art.Legs, LEG_FRAMES / WALK_CYCLE_SECONDS);
        view._flashRenderers = [body, legs];
        view._hpBar = hpBar;
        view._attackRoot = attackRoot.Transform;
        view._projectileHitBounds = collider;
        // Leaves 0 steeply, peaks at 1 after 0.3 of the time and is back at 0 at the end, so the
        // mob finishes where it began.
        view._curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 5f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f));
        view._attackTime = 0.35f;
        view._attackLength = 0.3f;
        return view;
    }

    // A bob and a squash on the body, twice per cycle (one per step); the legs cycle under it.
    private static AnimationClip BobClip(MobKind kind, Vector3 rest)
    {
        // Two peaks, at 0.125 and 0.375, and 0 at both ends, so the loop closes without a jump.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.125f, 1f), new Keyframe(0.25f, 0f),
            new Keyframe(0.375f, 1f), new Keyframe(0.5f, 0f));
        float bob = kind.Bob;
        return new AnimationClip("Walk_" + kind.ID, WALK_CYCLE_SECONDS).WithCurve(curve, (target, v) =>
        {
            var t = target.Transform;
            // Computed from the rest position rather than added to the current one, so repeated
            // cycles can't drift. At v = 1 the body is one bob higher, 1.04 wide and 0.95 tall.
            t.LocalPosition = new Vector3(rest.X, rest.Y + v * bob, rest.Z);
            t.LocalScale = new Vector3(1f + v * 0.04f, 1f - v * 0.05f, 1f);
        });
    }

    private static MobDeathBurst CreateDeathBurst(MobKind kind)
    {
        var root = SceneObject.CreateDetached("MobDeath_" + kind.ID);
        var burst = root.AddComponent<MobDeathBurst>();
        var chipsObject = new SceneObject("Chips", root);
        // Unlike the mob's root, this root keeps scale 1, so kind.Scale is multiplied into the
        // offset, the chip sizes and the ring scales one by one.
        chipsObject.Transform.LocalPosition = new Vector3(0f, 0.15f * kind.Scale, 0f);
        var chips = chipsObject.AddComponent<ParticleSystem>();
        chips.Looping = false;
        chips.PlayOnAwake = false;
        chips.Duration = 0.5f;
        chips.RateOverTime = 0f;
        // One burst of 14 at time 0 is the whole emission, as the rate is zero; MaxParticles must
        // stay at or above this count.
        chips.Bursts = [new ParticleBurst(0f, 14)];
        chips.MaxParticles = 16;
        chips.StartLifetime = new ValueRange(0.35f, 0.55f);
        chips.StartSpeed = new ValueRange(1.2f, 2.4f);
        chips.StartSize = new ValueRange(0.1f * kind.Scale, 0.18f * kind.Scale);
        chips.Shape = ParticleShape.Sphere;
        chips.ShapeRadius = 0.1f;
        chips.GravityModifier = 0.6f;
        chips.SimulationSpace = ParticleSimulationSpace.World;
        // Colour goes from main to accent and back, while alpha holds at 1 for 60% of a chip's
        // life and then falls to 0.
        chips.ColorOverLifetime = new Gradient([(0f, kind.Main), (0.5f, kind.Accent), (1f, kind.Main)], [(0f, 1f), (0.6f, 1f), (1f, 0f)]);
        chipsObject.AddComponent<ParticleRenderer>().Sprite = _chip;
        var ring = AddSprite(root, "Ring", _ring!, new Vector3(0f, 0.1f, 0f), 7);
        burst._chips = chips;
        burst._ring = ring;
        burst._ringColor = Color.Lerp(kind.Main, kind.Accent, 0.35f);
        burst._ringStartScale = 0.3f * kind.Scale;
        burst._ringEndScale = 1.2f * kind.Scale;
        // Switched off once fully wired, so the burst has to be activated before it can show.
        root.SetActive(false);
        return burst;
    }

    private static SpriteRenderer AddSprite(SceneObject parent, string name, Sprite sprite, Vector3 position, int order)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }
}
