/*
 * Lays an image of the target's sprite and a frame over the target's rectangle while a target is
 * set. Show hands the target to the cutout mask, and each LateUpdate asks that mask for the hole
 * and fits the image and frame to it. Hide clears the target, which ends the following.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.View.UI.Tutorial;

/// <summary>
/// Draws the target's sprite through the curtains, in a gold frame, and follows the target if it moves; pointers
/// pass through to the target itself.
/// </summary>
public sealed class CutoutMaskParent : Component
{
    public const float FRAME_MARGIN = 14f;

    internal CutoutMask? _cutoutMask;
    internal Image? _image;
    internal RectTransform? _frame;

    [NonSerialized] private RectTransform? _target;

    public RectTransform? Target => _target;

    public void Show(RectTransform fitTarget, Sprite? sprite)
    {
        _target = fitTarget;
        SceneObject.SetActive(true);
        if (_cutoutMask != null) _cutoutMask.Target = fitTarget;
        if (_image != null)
        {
            _image.Sprite = sprite;
            _image.Color = fitTarget.SceneObject.GetComponent<Image>()?.Color ?? Color.White;
            _image.SceneObject.SetActive(sprite != null);
        }
        // Fitted at once, so the image and frame do not wait at their old place for the next
        // LateUpdate.
        Follow();
    }

    public void Hide()
    {
        _target = null;
        if (_cutoutMask != null) _cutoutMask.Target = null;
        SceneObject.SetActive(false);
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (_target == null || _cutoutMask == null || !_cutoutMask.TryGetHole(out var hole)) return;
        var own = SceneObject.RectTransform!.Rect;
        Fit(_image?.RectTransform, hole, own, 0f);
        Fit(_frame, hole, own, FRAME_MARGIN);
    }

    private static void Fit(RectTransform? rect, Rect hole, Rect own, float margin)
    {
        if (rect == null) return;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = hole.Center - own.Center;
        // The margin counts on both sides: a hole of 100 by 60 gives a frame of 128 by 88.
        rect.SizeDelta = hole.Size + new Vector2(margin * 2f);
    }
}
