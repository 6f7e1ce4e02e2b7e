/*
 * Covers the canvas with four curtains sized to leave a target's rectangle open, and stands an
 * arrow next to it. Show measures the target in the root canvas's local space, turns its distances
 * from the canvas edges into curtain sizes, then places the arrow; BlockOnly uses the same
 * curtains without a hole. The sizes only fit once Awake has anchored each curtain to its edge.
 * ShowTemporary builds on Show and ends in Hide, and all of these stop a fade still running, since
 * they share one canvas group.
 */
using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tweens;
using Bulwark.Engine.UI;

namespace Bulwark.Game.View.UI.Tutorial;

/// <summary>
/// Four curtains around a rectangular hole, so that only the target can be touched, and an optional arrow beside the
/// hole. The layout is taken once, when shown: the hole does not follow a target that moves afterwards.
/// </summary>
public sealed class TutorialUIBlocker : Component
{
    public const float ARROW_GAP = 50f;

    internal RectTransform? _topCurtain;
    internal RectTransform? _bottomCurtain;
    internal RectTransform? _leftCurtain;
    internal RectTransform? _rightCurtain;
    internal RectTransform? _arrowContainer;
    internal RectTransform? _arrow;
    internal CanvasGroup? _canvasGroup;

    [NonSerialized] private RectTransform? _holeTarget;
    [NonSerialized] private Canvas? _rootCanvas;
    [NonSerialized] private float _currentArrowAngle;
    [NonSerialized] private bool _currentHideArrow;
    [NonSerialized] private Tween _temporary;

    public Vector2 ContainerPosition => _arrowContainer?.AnchoredPosition ?? Vector2.Zero;

    public Vector2 ContainerSize => _arrowContainer?.SizeDelta ?? Vector2.Zero;

    /// <summary>
    /// Stays true through the fade-out of a temporary show, until its closing Hide runs.
    /// </summary>
    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>The hole of the last Show, or null while it only blocks.</summary>
    public RectTransform? HoleTarget => _holeTarget;

    protected override void Awake()
    {
        Anchor(_topCurtain, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        Anchor(_bottomCurtain, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        Anchor(_leftCurtain, Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f));
        Anchor(_rightCurtain, new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f));
        _arrowContainer?.SceneObject.SetActive(false);
    }

    /// <summary>Covers the whole canvas with no hole.</summary>
    public void BlockOnly()
    {
        _holeTarget = null;
        KillTemporary();
        if (_canvasGroup != null) _canvasGroup.Alpha = 1f;
        SceneObject.SetActive(true);
        var canvas = CanvasRect();
        // The top curtain alone takes the full height; the others shrink to nothing.
        SetCurtains(canvas.Height, 0f, 0f, 0f);
        _arrowContainer?.SceneObject.SetActive(false);
    }

    public void Show(RectTransform target, float arrowAngle, bool hideArrow)
    {
        _holeTarget = target;
        _currentArrowAngle = arrowAngle;
        _currentHideArrow = hideArrow;
        // An earlier fade left running would go on changing the alpha, and its closing callback
        // would hide this new hole. Stopped midway it can leave a partial alpha, hence the reset
        // to 1.
        KillTemporary();
        if (_canvasGroup != null) _canvasGroup.Alpha = 1f;
        SceneObject.SetActive(true);
        var hole = HoleInCanvas(target);
        var canvas = CanvasRect();
        SetCurtains(canvas.YMax - hole.YMax, hole.YMin - canvas.YMin, hole.XMin - canvas.XMin, canvas.XMax - hole.XMax);
        PlaceArrow(hole);
    }

    /// <summary>Shows the hole and arrow faded in, for a while, then fades out again.</summary>
    public void ShowTemporary(RectTransform target, float arrowAngle, float duration)
    {
        Show(target, arrowAngle, false);
        if (_canvasGroup == null) return;
        var group = _canvasGroup;
        group.Alpha = 0f;
        // With a duration of 2 this takes 3 seconds: half a second in, two held, half a second
        // out.
        _temporary = Tweening.Sequence()
            .Append(group.TweenAlpha(1f, 0.5f))
            .AppendInterval(duration)
            .Append(group.TweenAlpha(0f, 0.5f))
            .AppendCallback(Hide)
            .SetUnscaled()
            .SetLink(this);
    }

    public void Hide()
    {
        _holeTarget = null;
        KillTemporary();
        SceneObject.SetActive(false);
    }

    /// <summary>The hole in the canvas's local space, trimmed to the canvas so a target past an edge leaves no negative curtain.</summary>
    internal Rect HoleInCanvas(RectTransform target)
    {
        var canvas = RootCanvasRect();
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        var toLocal = canvas?.WorldToLocal ?? Matrix4x4.Identity;
        // The bounds start inside out, so the first corner sets both. The extremes of the four
        // corners give an upright box even for a rotated target.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toLocal);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var bounds = CanvasRect();
        // On a canvas from -540 to 540, a target from 500 to 600 is cut to 500 to 540. One wholly
        // past the edge collapses onto it with zero width.
        min = Vector2.Clamp(min, bounds.Min, bounds.Max);
        max = Vector2.Clamp(max, bounds.Min, bounds.Max);
        return Rect.MinMax(min, max);
    }

    internal Rect CanvasRect() => RootCanvasRect()?.Rect ?? SceneObject.RectTransform!.Rect;

    private RectTransform? RootCanvasRect()
    {
        // Looked up again on each call until a canvas is found, then kept.
        _rootCanvas ??= SceneObject.GetComponentInParent<Canvas>(true)?.RootCanvas;
        return _rootCanvas?.RectTransform;
    }

    private void SetCurtains(float top, float bottom, float left, float right)
    {
        top = MathF.Max(0f, top);
        bottom = MathF.Max(0f, bottom);
        if (_topCurtain != null) _topCurtain.SizeDelta = new Vector2(0f, top);
        if (_bottomCurtain != null) _bottomCurtain.SizeDelta = new Vector2(0f, bottom);
        // The side curtains stop at the top and bottom ones, so no corner is dimmed twice.
        float middle = -(top + bottom);
        // The side curtains are stretched over the full height, so a negative size shortens them.
        // On a canvas 1000 high with top 300 and bottom 100 they keep 600, and the shift of -100
        // makes them span 100 to 700 from the bottom.
        float shift = (bottom - top) * 0.5f;
        if (_leftCurtain != null)
        {
            _leftCurtain.SizeDelta = new Vector2(MathF.Max(0f, left), middle);
            _leftCurtain.AnchoredPosition = new Vector2(0f, shift);
        }
        if (_rightCurtain != null)
        {
            _rightCurtain.SizeDelta = new Vector2(MathF.Max(0f, right), middle);
            _rightCurtain.AnchoredPosition = new Vector2(0f, shift);
        }
    }

    private void PlaceArrow(Rect hole)
    {
        if (_arrowContainer == null) return;
        var canvas = CanvasRect();
        _arrowContainer.AnchorMin = _arrowContainer.AnchorMax = new Vector2(0.5f, 0.5f);
        _arrowContainer.AnchoredPosition = hole.Center - canvas.Center;
        _arrowContainer.SizeDelta = hole.Size;
        _arrowContainer.SceneObject.SetActive(true);
        if (_arrow == null) return;

        float radians = _currentArrowAngle * MathF.PI / 180f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
        // The up axis after the turn: 0 degrees gives (0, 1), 90 degrees gives (-1, 0).
        var d = new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
        float halfWidth = hole.Width * 0.5f, halfHeight = hole.Height * 0.5f;
        // A hole without area has no edge to stand beside: the arrow keeps its place.
        if (halfWidth <= 0f || halfHeight <= 0f) return;
        // Dividing d by t stretches it from the centre to the hole's edge; the arrow goes to the
        // opposite side, ARROW_GAP further out. For a hole of 200 by 100 at 90 degrees, t is 1/100
        // and the position is (150, 0), right of the hole.
        float t = MathF.Max(MathF.Abs(d.X) / halfWidth, MathF.Abs(d.Y) / halfHeight);
        var position = -ARROW_GAP * d - d / t;
        _arrow.LocalPosition = new Vector3(position, 0f);
        _arrow.LocalRotation = turn;
        _arrow.SceneObject.SetActive(!_currentHideArrow);
    }

    private void KillTemporary()
    {
        if (_temporary.IsActive) _temporary.Kill(false);
        _temporary = default;
    }

    /// <summary>
    /// Each pivot lies on the curtain's own canvas edge, so a change of size moves only its inner
    /// side.
    /// </summary>
    private static void Anchor(RectTransform? rect, Vector2 min, Vector2 max, Vector2 pivot)
    {
        if (rect == null) return;
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.AnchoredPosition = Vector2.Zero;
        rect.LocalScale = Vector3.One;
    }
}
