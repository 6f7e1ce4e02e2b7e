/*
 * Shows a fill amount by moving the anchors of its own rect, so a sliced image is resized rather
 * than cut. Appearance setters go through ApplyVisualState, which copies the stored settings to
 * the Image and then calls ApplyFillState; direction changes and ordinary fill changes need only
 * the latter. The fields here are the source of truth: values set directly on the Image for the
 * same settings are overwritten at the next visual update.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.Components.Ui;

/// <summary>
/// Fills by resizing a nine-sliced image inside its parent, so the rounded ends keep their shape however small the
/// fill (a filled image would cut them off). It drives the image on its own object.
/// </summary>
public sealed class SlicedFilledImage : Component
{
    public const float MIN_PIXELS_PER_UNIT_MULTIPLIER = 0.01f;

    private FillDirection _fillDirection;
    private Sprite? _sprite;
    private float _fillAmount = 1f;
    private float _pixelsPerUnitMultiplier = 1f;
    private bool _fillCenter = true;
    private Image? _image;
    [NonSerialized] private RectTransform? _rect;

    public FillDirection FillDirection
    {
        get => _fillDirection;
        set
        {
            _fillDirection = value;
            ApplyFillState();
        }
    }

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            ApplyVisualState();
        }
    }

    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set
        {
            // MathF.Max returns NaN when either argument is NaN, so NaN is swapped for 1 before
            // the floor is applied.
            _pixelsPerUnitMultiplier = MathF.Max(MIN_PIXELS_PER_UNIT_MULTIPLIER, float.IsNaN(value) ? 1f : value);
            ApplyVisualState();
        }
    }

    public bool FillCenter
    {
        get => _fillCenter;
        set
        {
            _fillCenter = value;
            ApplyVisualState();
        }
    }

    /// <summary>[0, 1]; a change smaller than float noise does nothing.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (Image.Sprite != null)
            {
                // The tolerance scales with the larger value: going from 0.5 to about 0.5000001 is
                // within 5e-7 and is skipped. A skipped value is not stored, so tiny steps add up
                // against the last applied amount until they pass.
                float tolerance = MathF.Max(1e-6f * MathF.Max(MathF.Abs(clamped), MathF.Abs(_fillAmount)), float.Epsilon * 8f);
                if (MathF.Abs(clamped - _fillAmount) <= tolerance) return;
                _fillAmount = clamped;
                ApplyFillState();
                return;
            }
            _fillAmount = clamped;
            ApplyVisualState();
        }
    }

    /// <summary>
    /// Reading this can add an Image to the object when it has none, so callers never get null.
    /// </summary>
    public Image Image => _image ??= GetComponent<Image>() ?? SceneObject.AddComponent<Image>();

    private RectTransform OwnRect => _rect ??= (RectTransform)Transform;

    protected override void Awake() => ApplyVisualState();

    /// <summary>
    /// A null sprite is copied too, so waking without one set here clears whatever sprite the Image
    /// already had.
    /// </summary>
    private void ApplyVisualState()
    {
        var image = Image;
        image.Sprite = _sprite;
        image.Type = ImageType.Sliced;
        image.FillCenter = _fillCenter;
        image.PixelsPerUnitMultiplier = MathF.Max(_pixelsPerUnitMultiplier, MIN_PIXELS_PER_UNIT_MULTIPLIER);
        ApplyFillState();
    }

    /// <summary>
    /// Anchors are fractions of the parent. At a fill of 0.25, Right spans x from 0 to 0.25 and
    /// Left from 0.75 to 1; Down spans y from 0.75 to 1, hanging from the top.
    /// </summary>
    private void ApplyFillState()
    {
        float fill = _fillAmount;
        var rect = OwnRect;
        (rect.AnchorMin, rect.AnchorMax) = _fillDirection switch
        {
            FillDirection.Left => (new Vector2(1f - fill, 0f), new Vector2(1f, 1f)),
            FillDirection.Up => (new Vector2(0f, 0f), new Vector2(1f, fill)),
            FillDirection.Down => (new Vector2(0f, 1f - fill), new Vector2(1f, 1f)),
            _ => (new Vector2(0f, 0f), new Vector2(fill, 1f)),
        };
        // With zero offset and zero size delta the rect matches its anchors exactly. This also
        // wipes any inset placed on the rect, so margins belong on the parent.
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        Image.SetVerticesDirty();
    }
}
