/*
 * Builds the hero's scene objects in code and registers them as the templates found under the
 * ResourcesLoader keys. RegisterAll is the entry point and has to run before anything asks for
 * those keys. Each Create method makes a detached root, adds children and components, and hands
 * the references to the view's fields, which takes the place of wiring in an editor. The pictures
 * come from HeroArt, and the frame rates here turn its frame counts into clip lengths.
 */
using System.Numerics;
using Bulwark.Engine.Animation;
using Bulwark.Engine.IO;
using Bulwark.Engine.Particles;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Templates;

/// <summary>The hero's templates: the figure with its animations and slash, its death and respawn effects, and the resurrection panel.</summary>
public static class HeroTemplates
{
    public const float HALF_RADIUS = 0.3f;
    public const float SHOOT_HEIGHT = 0.5f;
    public const float HP_BAR_Y_OFFSET = 2.55f;
    public const float DEPTH_TOWARD_CAMERA = 0.8f;

    /// <summary>
    /// Each rate is used twice per clip, to compute its length and to step its frames, and the two
    /// must agree or the clip ends early or lingers. Idle lasts 2 / 2.5 = 0.8 seconds, run 0.4,
    /// attack about 0.17, respawn 0.8 and the slash 0.375.
    /// </summary>
    private const float IDLE_FPS = 2.5f;
    private const float RUN_FPS = 10f;
    private const float ATTACK_FPS = 12f;
    private const float RESPAWN_FPS = 10f;
    private const float SLASH_FPS = 16f;

    public static void RegisterAll()
    {
        Resources.Register(ResourcesLoader.PLAYER_CHARACTER_VIEW, CreateCharacterView());
        Resources.Register(ResourcesLoader.HERO_DEATH_VFX, CreateDeathEffect());
        Resources.Register(ResourcesLoader.HERO_RESPAWN_VFX, CreateRespawnEffect());
        Resources.Register(ResourcesLoader.HERO_RESURRECTION_PANEL, CreateResurrectionPanel());
        // Blue, apart from the base's red, and floating just over the helmet.
        Resources.Register(ResourcesLoader.HERO_HP_BAR_VIEW, HPBarTemplates.Create("HeroHPBarView", HPBarTemplates.HeroFill, HP_BAR_Y_OFFSET, 0f));
    }

    /// <summary>
    /// The root stays at the hero's ground position, while the body, slash and shoot point are
    /// children with offsets of their own.
    /// </summary>
    public static PlayerCharacterView CreateCharacterView()
    {
        var root = SceneObject.CreateDetached("PlayerCharacterView");
        var view = root.AddComponent<PlayerCharacterView>();

        var body = new SceneObject("Body", root);
        // Toward the camera along its view axis: the same place on screen, but never sunk into a wall behind.
        body.Transform.LocalPosition = new Vector3(0f, 0f, DEPTH_TOWARD_CAMERA);
        var renderer = body.AddComponent<SpriteRenderer>();
        renderer.Sprite = HeroArt.Idle[0];
        var animator = body.AddComponent<Animator>();
        animator.AddState("idle", new AnimationClip("Hero idle", HeroArt.Idle.Length / IDLE_FPS).WithFrames(HeroArt.Idle, IDLE_FPS));
        animator.AddState("run", new AnimationClip("Hero run", HeroArt.Run.Length / RUN_FPS).WithFrames(HeroArt.Run, RUN_FPS));
        // Attack and respawn play once, unlike idle and run, so each needs a way back to idle,
        // given by the last two transitions below.
        animator.AddState("attack", new AnimationClip("Hero attack", HeroArt.Attack.Length / ATTACK_FPS, loop: false).WithFrames(HeroArt.Attack, ATTACK_FPS));
        animator.AddState(PlayerCharacterView.RESPAWN_STATE,
            new AnimationClip("Hero respawn", HeroArt.Respawn.Length / RESPAWN_FPS, loop: false).WithFrames(HeroArt.Respawn, RESPAWN_FPS));
        // These three name no source state, so their triggers are not tied to one particular
        // animation.
        animator.AddTransition(new AnimatorTransition(null, "idle", PlayerCharacterView.IDLE_TRIGGER));
        animator.AddTransition(new AnimatorTransition(null, "run", PlayerCharacterView.RUN_TRIGGER));
        animator.AddTransition(new AnimatorTransition(null, "attack", PlayerCharacterView.ATTACK_TRIGGER));
        // No trigger here: the 1 is the point in the clip at which it hands over, its end, so the
        // whole swing is seen before idle resumes. Respawn works the same way, but no transition
        // leads into it, so it has to be played by its state name.
        animator.AddTransition(new AnimatorTransition("attack", "idle", null, 1f));
        animator.AddTransition(new AnimatorTransition(PlayerCharacterView.RESPAWN_STATE, "idle", null, 1f));
        animator.Play("idle");

        // The slash hangs below a pivot of its own at shooting height. Turning the pivot swings
        // the arc around the hero, because the arc sits 0.32 units along the pivot's up axis.
        var slashRoot = new SceneObject("SlashRoot", root);
        slashRoot.Transform.LocalPosition = new Vector3(0f, SHOOT_HEIGHT, 0f);
        var slash = new SceneObject("Slash", slashRoot);
        // The extra 0.05 puts the arc slightly nearer the camera than the body, so the two do not
        // compete for the same depth.
        slash.Transform.LocalPosition = new Vector3(0f, 0.32f, DEPTH_TOWARD_CAMERA + 0.05f);
        slash.AddComponent<SpriteRenderer>().Sprite = HeroArt.Slash[0];
        var slashAnimator = slash.AddComponent<Animator>();
        // With no loop and no transition, the clip comes to rest on its last frame, which is
        // empty, so the arc disappears without being switched off.
        slashAnimator.AddState("slash", new AnimationClip("Hero slash", HeroArt.Slash.Length / SLASH_FPS, loop: false).WithFrames(HeroArt.Slash, SLASH_FPS));
        slashAnimator.Play("slash", 0f);

        var shoot = new SceneObject("ShootPoint", root);
        shoot.Transform.LocalPosition = new Vector3(0f, SHOOT_HEIGHT, 0f);

        // The view depends on these assignments for its references. A new reference field on the
        // view needs a line here as well.
        view._spriteRenderer = renderer;
        view._animator = animator;
        view._attackEffectAnimator = slashAnimator;
        view._attackEffectRoot = slashRoot.Transform;
        view._shootPosition = shoot.Transform;
        view._characterHalfRadius = HALF_RADIUS;
        return view;
    }

    /// <summary>Armour shards bursting out and a puff of dust settling.</summary>
    public static SceneObject CreateDeathEffect()
    {
        var root = SceneObject.CreateDetached("HeroDeath");
        // The root goes inactive before its particle systems are added and is returned that way,
        // so the effect has to be activated before it can show.
        root.SetActive(false);
        var shards = root.AddComponent<ParticleSystem>();
        shards.Looping = false;
        shards.Duration = 1.2f;
        shards.RateOverTime = 0f;
        // One burst at time zero and no steady rate, so the shards all appear at once. The
        // longest-lived is gone after 0.9 seconds, within the 1.2 second duration; the dust
        // likewise needs 1.4 of its 1.5. Keep that margin when changing lifetimes.
        shards.Bursts = [new ParticleBurst(0f, 26)];
        shards.Shape = ParticleShape.Sphere;
        shards.ShapeRadius = 0.25f;
        shards.StartSpeed = new ValueRange(2f, 4.2f);
        shards.StartLifetime = new ValueRange(0.5f, 0.9f);
        shards.StartSize = new ValueRange(0.08f, 0.16f);
        shards.GravityModifier = 0.9f;
        shards.StartColor = Color.FromHex("#9CC0EA");
        // The trailing 00 is a zero alpha, so particles fade out instead of vanishing abruptly at
        // the end of their life.
        shards.EndTint = Color.FromHex("#5B7DB100");
        // In world space, particles already emitted stay on their own course even if the effect
        // object moves.
        shards.SimulationSpace = ParticleSimulationSpace.World;

        var dust = new SceneObject("Dust", root).AddComponent<ParticleSystem>();
        dust.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        dust.Looping = false;
        dust.Duration = 1.5f;
        dust.RateOverTime = 0f;
        dust.Bursts = [new ParticleBurst(0f, 18)];
        dust.Shape = ParticleShape.Sphere;
        dust.ShapeRadius = 0.35f;
        dust.StartSpeed = new ValueRange(0.3f, 0.9f);
        dust.StartLifetime = new ValueRange(0.9f, 1.4f);
        dust.StartSize = new ValueRange(0.25f, 0.4f);
        dust.EndSizeMultiplier = 2f;
        dust.StartColor = Color.FromHex("#C9BBA3B0");
        dust.EndTint = Color.FromHex("#FFFFFF00");
        dust.SimulationSpace = ParticleSimulationSpace.World;
        return root;
    }

    /// <summary>Motes of light rising where the hero forms, and a ring bursting out at its feet.</summary>
    public static SceneObject CreateRespawnEffect()
    {
        var root = SceneObject.CreateDetached("HeroRespawn");
        root.SetActive(false);
        var light = root.AddComponent<ParticleSystem>();
        light.Looping = false;
        // As long as the respawn clip, 8 frames at 10 per second. At 45 a second this gives about
        // 36 motes, and the last of them can live one second beyond the emission.
        light.Duration = 0.8f;
        light.RateOverTime = 45f;
        light.Shape = ParticleShape.Sphere;
        light.ShapeRadius = 0.3f;
        light.StartSpeed = new ValueRange(0.1f, 0.3f);
        light.StartLifetime = new ValueRange(0.6f, 1f);
        light.StartSize = new ValueRange(0.07f, 0.14f);
        // Negative gravity makes the motes drift upward.
        light.GravityModifier = -0.25f;
        light.StartColor = Color.FromHex("#BFF6FF");
        light.EndTint = Color.FromHex("#6FD3FF00");
        light.SimulationSpace = ParticleSimulationSpace.World;

        var ring = new SceneObject("Ring", root).AddComponent<ParticleSystem>();
        ring.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        ring.Looping = false;
        ring.Duration = 0.6f;
        ring.RateOverTime = 0f;
        ring.Bursts = [new ParticleBurst(0.05f, 36)];
        ring.Shape = ParticleShape.Point;
        // Every particle shares one speed and one lifetime, so the burst spreads as an even front
        // and reaches about 2.6 × 0.4 = 1.04 units before it ends.
        ring.StartSpeed = 2.6f;
        ring.StartLifetime = 0.4f;
        ring.StartSize = 0.12f;
        ring.EndSizeMultiplier = 0.3f;
        ring.StartColor = Color.FromHex("#E6FAFF");
        ring.EndTint = Color.FromHex("#6FD3FF00");
        ring.SimulationSpace = ParticleSimulationSpace.World;
        return root;
    }

    /// <summary>A dark card at the top of the screen: the greyed hero, "hero down" and the seconds until it returns.</summary>
    public static HeroResurrectionPanel CreateResurrectionPanel()
    {
        var root = SceneObject.CreateDetached("HeroResurrectionPanel", ui: true);
        var rt = root.RectTransform!;
        // Equal anchors pin the card to the top centre and make SizeDelta its actual size, so it
        // does not stretch with the screen.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        // Below the waves panel at the top of the screen.
        rt.AnchoredPosition = new Vector2(0f, -440f);
        rt.SizeDelta = new Vector2(800f, 210f);
        var background = root.AddComponent<Image>();
        background.Sprite = OneOfThreeTemplates.FrameSprite(Color.FromHex("#1B2230E6"), UiStyle.Danger, 22f, 5f);
        background.Type = ImageType.Sliced;
        // Card and portrait frame ignore the pointer, so touches on them still reach what lies
        // below.
        background.RaycastTarget = false;

        var frame = UiBuilder.Sliced(root, "PortraitFrame", new Vector2(170f, 170f),
            OneOfThreeTemplates.FrameSprite(Color.FromHex("#3A4150"), UiStyle.InkMuted, 18f, 3f), Color.White);
        frame.RectTransform.AnchorMin = frame.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        frame.RectTransform.AnchoredPosition = new Vector2(115f, 0f);
        frame.RaycastTarget = false;
        // Called once and kept, because each call draws a new texture; the icon and the panel's
        // _heroIcon share this sprite.
        var portrait = HeroArt.Portrait();
        var icon = UiBuilder.Icon(frame.SceneObject, "Icon", portrait, 156f);

        // With centred pivots the text boxes span 210 to 780 of the card's 800 units, which clears
        // the portrait frame ending at 200.
        var titleBox = UiBuilder.Rect(root, "Title", UiBuilder.Centre, new Vector2(95f, 42f), new Vector2(570f, 80f)).SceneObject;
        UiBuilder.Label(titleBox, HeroResurrectionPanel.HERO_DOWN_ID, UiStyle.TEXT_SMALL, UiStyle.Ink);
        var timerBox = UiBuilder.Rect(root, "Timer", UiBuilder.Centre, new Vector2(95f, -44f), new Vector2(570f, 96f)).SceneObject;
        var timer = UiBuilder.Text(timerBox, "Text", UiStyle.TEXT_TITLE, UiStyle.Gold);

        var panel = root.AddComponent<HeroResurrectionPanel>();
        panel._iconImage = icon;
        panel._timerText = timer;
        panel._heroIcon = portrait;
        return panel;
    }
}
