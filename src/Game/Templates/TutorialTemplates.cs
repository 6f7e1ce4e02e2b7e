/*
 * Builds the tutorial's four overlay objects in code and registers them with Resources under
 * ResourcesLoader keys. RegisterAll is the entry point: it calls the four Create methods, which
 * start from a detached root, add children through UiBuilder, and store the references that the
 * view components need in their fields. The roots are switched off as the last step, so nothing
 * shows until other code activates them. Shapes come from distance functions in UiShapes and are
 * held in lazy static sprites, drawn at first use and then shared. Texture coordinates, rect sizes
 * and pivots depend on one another, so change them together.
 */
using System.Numerics;
using Bulwark.Engine.Animation;
using Bulwark.Engine.IO;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Components.Ui;
using Bulwark.Game.Utilities;
using Bulwark.Game.View.UI;
using Bulwark.Game.View.UI.Tutorial;
using static Bulwark.Game.Templates.UiShapes;

namespace Bulwark.Game.Templates;

/// <summary>
/// The tutorial's overlays: the dimming curtains with their arrow, the speech bubble, the cut-out frame and the
/// pointing hand with its "idle" bob and "tap" press, all drawn in code.
/// </summary>
public static class TutorialTemplates
{
    /// <summary>
    /// The same string names the clip, the animator state and the trigger in CreateFingerPointer,
    /// so code that drives the pointer should use these constants.
    /// </summary>
    public const string IDLE_TRIGGER = "idle";
    public const string TAP_TRIGGER = "tap";
    public const float BUBBLE_WIDTH = 940f;
    public const float BUBBLE_HEIGHT = 280f;
    /// <summary>
    /// Measured up from the centre of the dialog's root, because UiBuilder.Panel anchors the bubble
    /// there.
    /// </summary>
    public const float BUBBLE_Y = 430f;
    public const float FINGER_WIDTH = 150f;
    public const float FINGER_HEIGHT = 190f;

    public static readonly Color CurtainColor = new(0.02f, 0.04f, 0.08f, 0.66f);
    public static readonly Color CutoutTint = new(0f, 0f, 0f, 0.12f);

    // A plain white sprite, so the curtains draw through the textured path like every other panel.
    private static readonly Lazy<Sprite> CurtainSprite = new(() => Sprite.Create(
        ShapeTextures.FromDistance("Tutorial Curtain", 4, 4, Color.White, Color.White, 0f, _ => -8f), 100f));

    /// <summary>
    /// The arrow points up: its tip is at (48, 124) in a 96 by 128 texture. CreateBlocker repeats
    /// that size and puts the pivot at the top centre to match.
    /// </summary>
    private static readonly Lazy<Sprite> ArrowSprite = new(() => Sprite.Create(
        ShapeTextures.FromDistance("Tutorial Arrow", 96, 128, UiStyle.Gold, UiStyle.InkDark, 6f, p => Polygon(p,
        [
            new Vector2(48, 124), new Vector2(92, 70), new Vector2(64, 70), new Vector2(64, 4), new Vector2(32, 4), new Vector2(32, 70), new Vector2(4, 70),
        ])), 100f));

    /// <summary>
    /// The texture measures the same as FINGER_WIDTH by FINGER_HEIGHT, so HandDistance's pixel
    /// coordinates map one to one onto the pointer's rect.
    /// </summary>
    private static readonly Lazy<Sprite> HandSprite = new(() => Sprite.Create(
        ShapeTextures.FromDistance("Tutorial Hand", 150, 190, Color.FromHex("#FFE0BD"), UiStyle.InkDark, 6f, HandDistance), 100f));

    /// <summary>
    /// A white triangle, so the image colour can match it to the bubble. Its wide base is at the
    /// top and its tip at (22, 2), down and to the left.
    /// </summary>
    private static readonly Lazy<Sprite> TailSprite = new(() => Sprite.Create(
        ShapeTextures.FromDistance("Tutorial Bubble Tail", 80, 60, Color.White, UiStyle.PanelRim, 0f, p => Polygon(p,
        [
            new Vector2(4, 58), new Vector2(76, 58), new Vector2(22, 2),
        ])), 100f));

    /// <summary>
    /// The fill is transparent, so only the rim shows. The box starts 2 pixels in and its corners
    /// have radius 14, so they end at pixel 16, inside the 22 pixel borders. Stretching therefore
    /// affects only the straight middle, 64 - 2 * 22 = 20 pixels.
    /// </summary>
    private static readonly Lazy<Sprite> FrameSprite = new(() => Sprite.Create(
        ShapeTextures.FromDistance("Tutorial Cutout Frame", 64, 64, new Color(1f, 1f, 1f, 0f), Color.White, 6f,
            p => RoundedBox(p, new Vector2(32, 32), new Vector2(30, 30), 14f)), 100f, new Vector4(22, 22, 22, 22)));

    public static void RegisterAll()
    {
        Resources.Register(ResourcesLoader.TUTORIAL_BLOCKER, CreateBlocker());
        Resources.Register(ResourcesLoader.TUTORIAL_DIALOG, CreateDialog());
        Resources.Register(ResourcesLoader.CUTOUT_MASK, CreateCutoutMask());
        Resources.Register(ResourcesLoader.TUTORIAL_FINGER_POINTER, CreateFingerPointer());
    }

    public static TutorialUIBlocker CreateBlocker()
    {
        var root = Stretched("TutorialBlocker");
        var group = root.AddComponent<CanvasGroup>();
        var blocker = root.AddComponent<TutorialUIBlocker>();
        blocker._canvasGroup = group;
        // The curtains are created without position or size; the blocker receives their rects so
        // they can be laid out later.
        blocker._topCurtain = Curtain(root, "TopCurtain");
        blocker._bottomCurtain = Curtain(root, "BottomCurtain");
        blocker._leftCurtain = Curtain(root, "LeftCurtain");
        blocker._rightCurtain = Curtain(root, "RightCurtain");
        var container = SceneObject.CreateUI("ArrowContainer", root).RectTransform!;
        blocker._arrowContainer = container;
        var arrow = UiBuilder.Rect(container.SceneObject, "Arrow", UiBuilder.Centre, Vector2.Zero, new Vector2(96f, 128f));
        // With the pivot at the top centre, scaling or rotating the arrow happens around its tip,
        // which is drawn 4 pixels below the rect's upper edge.
        arrow.Pivot = new Vector2(0.5f, 1f);
        var arrowImage = arrow.SceneObject.AddComponent<Image>();
        arrowImage.Sprite = ArrowSprite.Value;
        arrowImage.RaycastTarget = false;
        arrow.SceneObject.AddComponent<PulseScale>();
        blocker._arrow = arrow;
        root.SetActive(false);
        return blocker;
    }

    public static TutorialDialog CreateDialog()
    {
        var root = Stretched("TutorialDialog");
        var dialog = root.AddComponent<TutorialDialog>();
        dialog.ReplaceOthers = true;
        dialog.IsFullScreenWindow = true;
        dialog.ScaleAnimator = null;

        var bubble = UiBuilder.Panel(root, "Bubble", new Vector2(BUBBLE_WIDTH, BUBBLE_HEIGHT), UiStyle.PanelFill);
        bubble.RectTransform!.AnchoredPosition = new Vector2(0f, BUBBLE_Y);
        dialog._buble = bubble.RectTransform;
        var tail = UiBuilder.Icon(bubble.SceneObject, "Tail", TailSprite.Value, 80f, UiStyle.PanelFill);
        // Icon makes a square and preserves the aspect ratio, so the rect is resized to the
        // texture's 80 by 60.
        tail.RectTransform!.SizeDelta = new Vector2(80f, 60f);
        // The tail hangs from a point 22% along the bubble's bottom edge, 0.22 * 940 = 206.8 units
        // from the left. The 6 unit lift below makes it overlap the bubble; as the drawn base lies
        // 2 pixels under the texture's top, 4 units really overlap.
        tail.RectTransform.AnchorMin = tail.RectTransform.AnchorMax = new Vector2(0.22f, 0f);
        tail.RectTransform.Pivot = new Vector2(0.5f, 1f);
        tail.RectTransform.AnchoredPosition = new Vector2(0f, 6f);

        var textArea = UiBuilder.Fill(bubble.SceneObject, "TextArea", UiStyle.PADDING + 8f);
        var label = UiBuilder.Label(textArea.SceneObject, "tutor_step1", UiStyle.TEXT_BODY, UiStyle.Ink);
        label.Text!.HorizontalOverflow = HorizontalWrapMode.Wrap;
        dialog._title = label;

        var button = UiBuilder.IconButton(bubble.SceneObject, "Continue", UiSprites.Check, UiStyle.Primary, 96f);
        var buttonRect = button.SceneObject.RectTransform!;
        // Moves the button from the centre, where IconButton puts it, to the bubble's bottom right
        // corner, with its pivot 40 units in from the right and level with the bottom edge.
        buttonRect.AnchorMin = buttonRect.AnchorMax = new Vector2(1f, 0f);
        buttonRect.AnchoredPosition = new Vector2(-40f, 0f);
        dialog._button = button;
        // Despite the field's name, this is the whole button object, so switching it off hides
        // face, icon and click handling together.
        dialog._buttonImage = button.SceneObject;
        root.SetActive(false);
        return dialog;
    }

    public static CutoutMaskParent CreateCutoutMask()
    {
        var root = Stretched("CutoutMask");
        var mask = root.AddComponent<CutoutMask>();
        mask.Color = CutoutTint;
        mask.RaycastTarget = false;
        mask.Padding = 6f;
        var parent = root.AddComponent<CutoutMaskParent>();
        parent._cutoutMask = mask;
        // The image starts with no sprite and zero size; CutoutMaskParent holds the reference
        // through which both can be supplied.
        var image = UiBuilder.Rect(root, "Sprite", UiBuilder.Centre, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        parent._image = image;
        var frame = UiBuilder.Sliced(root, "Frame", Vector2.Zero, FrameSprite.Value, UiStyle.Gold);
        frame.RaycastTarget = false;
        frame.SceneObject.AddComponent<PulseScale>()._amplitude = 0.04f;
        parent._frame = frame.RectTransform;
        root.SetActive(false);
        return parent;
    }

    /// <summary>A hand whose fingertip is the rect's pivot, so the rect's position is the point touched.</summary>
    public static RectTransform CreateFingerPointer()
    {
        var root = SceneObject.CreateDetached("TutorialFingerPointer", ui: true);
        var rect = root.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = UiBuilder.Centre;
        rect.SizeDelta = new Vector2(FINGER_WIDTH, FINGER_HEIGHT);
        // Places the pivot on the drawn fingertip: 0.37 * 150 = 55.5 and 0.97 * 190 = 184.3,
        // against a finger whose top is at (56, 168 + 17 = 185). Redrawing the hand means
        // recomputing this.
        rect.Pivot = new Vector2(0.37f, 0.97f);
        // The picture is a child so that the animation moves only the hand, while the root stays
        // on the point touched.
        var hand = UiBuilder.Fill(root, "Hand");
        var image = hand.SceneObject.AddComponent<Image>();
        image.Sprite = HandSprite.Value;
        image.RaycastTarget = false;

        var animator = hand.SceneObject.AddComponent<Animator>();
        // Unscaled time keeps the hand moving while game time is slowed or stopped.
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        var idle = new AnimationClip(IDLE_TRIGGER, 1.2f)
            .WithCurve(new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.6f, -14f), new Keyframe(1.2f, 0f)), MoveY);
        // The hand rises from 36 units below the target, touches it at 0.3 s, holds until 0.45 s
        // and withdraws. The scale curve uses the same key times, so the shrink to 0.86 coincides
        // with the touch. Both curves end on their starting value, so a repeat does not jump.
        var tap = new AnimationClip(TAP_TRIGGER, 0.9f)
            .WithCurve(new AnimationCurve(new Keyframe(0f, -36f), new Keyframe(0.3f, 0f), new Keyframe(0.45f, 0f), new Keyframe(0.9f, -36f)), MoveY)
            .WithCurve(new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.3f, 0.86f), new Keyframe(0.45f, 0.86f), new Keyframe(0.9f, 1f)), Scale);
        animator.AddState(IDLE_TRIGGER, idle);
        animator.AddState(TAP_TRIGGER, tap);
        animator.AddTransition(new AnimatorTransition(null, IDLE_TRIGGER, IDLE_TRIGGER));
        animator.AddTransition(new AnimatorTransition(null, TAP_TRIGGER, TAP_TRIGGER));
        animator.Play(IDLE_TRIGGER);
        root.SetActive(false);
        return rect;
    }

    /// <summary>
    /// Sets an absolute offset from the parent, not a step, and resets x to 0. A target without a
    /// RectTransform is ignored.
    /// </summary>
    private static void MoveY(SceneObject target, float y)
    {
        var rect = target.RectTransform;
        if (rect != null) rect.AnchoredPosition = new Vector2(0f, y);
    }

    private static void Scale(SceneObject target, float scale) => target.Transform.LocalScale = new Vector3(scale, scale, 1f);

    private static SceneObject Stretched(string name)
    {
        var root = SceneObject.CreateDetached(name, ui: true);
        root.RectTransform!.Stretch();
        return root;
    }

    private static RectTransform Curtain(SceneObject parent, string name)
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = CurtainSprite.Value;
        image.Color = CurtainColor;
        return rect;
    }

    // A hand pointing up: the index finger, the folded fingers and the thumb over a palm, in texture pixels (y up).
    private static float HandDistance(Vector2 p)
    {
        float finger = Capsule(p, new Vector2(56, 168), new Vector2(56, 92), 17f);
        float palm = RoundedBox(p, new Vector2(80, 62), new Vector2(50, 46), 26f);
        float folded = Union(Capsule(p, new Vector2(88, 108), new Vector2(88, 84), 15f), Capsule(p, new Vector2(116, 98), new Vector2(116, 76), 14f));
        float thumb = Capsule(p, new Vector2(30, 92), new Vector2(20, 58), 14f);
        // Union takes the smallest distance, so the parts merge before the outline is drawn and no
        // rim appears where they overlap. At (56, 168) the finger gives -17 and the other parts
        // are positive, so the point is inside.
        return Union(Union(finger, palm), Union(folded, thumb));
    }
}
