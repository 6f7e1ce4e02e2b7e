/*
 * Scrolls Content by changing its anchored position, driven by drag events, the wheel,
 * NormalizedPosition and a per-frame LateUpdate. OnBeginDrag records where pointer and content
 * started, OnDrag places the content relative to that, and OnEndDrag leaves the velocity for
 * LateUpdate to coast or spring with. GetBounds measures content and view in one space, and
 * CalculateOffset turns that into the shift needed to return inside the edges. Moves end in
 * SetContentPosition, which holds locked axes still and raises OnValueChanged.
 */
using System.Numerics;
using Bulwark.Engine.Events;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>
/// Moves its content inside its viewport by dragging, with inertia and an elastic or clamped edge, on unscaled time.
/// Children that take drags themselves can hand them on by calling the drag handlers of this component.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// In the view's local space, while _contentStart is an anchored position. A drag adds the
    /// pointer's movement since the start, so errors do not build up from event to event.
    /// </summary>
    [NonSerialized] private Vector2 _pointerStart;
    [NonSerialized] private Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the last LateUpdate that ran through; the drag velocity is
    /// measured against it.
    /// </summary>
    [NonSerialized] private Vector2 _prevPosition;
    /// <summary>
    /// Anchored units per second, per axis.
    /// </summary>
    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private bool _dragging;
    /// <summary>
    /// Pointer that owns the drag, or -1; events from other pointers do not move or end it.
    /// </summary>
    [NonSerialized] private int _dragPointer = -1;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; this object's rect when unset.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds the elastic spring takes, roughly, to bring the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the velocity left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Reference pixels the content moves per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    /// <summary>
    /// Without a Viewport the cast requires this object to have a RectTransform.
    /// </summary>
    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    /// <summary>0..1 per axis: 0 shows the left or bottom end, 1 the right or top end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            GetBounds(out var view, out var content);
            return new Vector2(Normalized(view, content, 0), Normalized(view, content, 1));
        }
        set
        {
            if (Content == null) return;
            GetBounds(out var view, out var content);
            var pos = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float hidden = content.Size[axis] - view.Size[axis];
                // With a view from 0 to 100 and content 300 long, hidden is 200: value 1 wants the
                // content's minimum at -200, so its far end meets the view's, and value 0 wants it
                // at 0. The velocity is left alone; call StopMovement as well to end a coast.
                float wantMin = view.Min[axis] - value[axis] * hidden;
                pos[axis] += wantMin - content.Min[axis];
            }
            SetContentPosition(pos);
        }
    }

    private static float Normalized(Rect view, Rect content, int axis)
    {
        float hidden = content.Size[axis] - view.Size[axis];
        // With nothing hidden there is no range to divide by, so the result is one end or the
        // other.
        if (hidden <= 0f) return view.Min[axis] > content.Min[axis] ? 1f : 0f;
        return (view.Min[axis] - content.Min[axis]) / hidden;
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != 0) return;
        // Catches coasting content as soon as a drag becomes possible, before it has begun.
        _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsActiveAndEnabled || Content == null) return;
        if (!ViewRect.TryScreenToLocal(eventData.Position, out _pointerStart, EventCamera)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
        _dragPointer = eventData.PointerId;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.PointerId != _dragPointer || Content == null) return;
        if (!ViewRect.TryScreenToLocal(eventData.Position, out var local, EventCamera)) return;
        var position = _contentStart + (local - _pointerStart);
        // The bounds are measured where the content is now, so the proposed move is passed as a
        // difference from the current position.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // This puts the content exactly on the edge. The elastic case then gives back part of the
        // overshoot, and since offset points inward, subtracting moves outward.
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            var viewSize = ViewRect.Rect.Size;
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentPosition(position);
    }

    /// <summary>The wheel moves the content; a view that only scrolls sideways takes the wheel sideways.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null || eventData.ScrollDelta == 0f) return;
        float step = eventData.ScrollDelta * ScrollSensitivity;
        var position = Content.AnchoredPosition;
        // Vertical takes the wheel when both axes are enabled.
        if (Vertical) position.Y -= step;
        else if (Horizontal) position.X += step;
        // Only Clamped is limited here; Elastic may go past the edge and is pulled back by
        // LateUpdate.
        if (MovementType == ScrollMovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        _velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // The velocity is kept on purpose, as it is what LateUpdate coasts with after release.
        if (eventData.PointerId != _dragPointer) return;
        _dragging = false;
        _dragPointer = -1;
    }

    protected internal override void OnDisable()
    {
        // Later OnDrag calls are ignored until a new OnBeginDrag, so re-enabling does not resume
        // an old drag.
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Clock.UnscaledDeltaTime;
        // The velocity below divides by dt, so a frame without elapsed time is skipped.
        if (dt <= 0f) return;
        var offset = CalculateOffset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                // Decided per axis: one can spring back while the other still coasts.
                if (MovementType == ScrollMovementType.Elastic && offset[axis] != 0f)
                {
                    float v = _velocity[axis];
                    float target = position[axis] + offset[axis];
                    position[axis] = SmoothDamp(position[axis], target, ref v, Elasticity, dt);
                    // The spring only approaches its target, so the last half unit is snapped to
                    // let it come to rest.
                    if (MathF.Abs(position[axis] - target) < 0.5f) { position[axis] = target; v = 0f; }
                    _velocity[axis] = v;
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of frame rate: at 0.135, a speed of
                    // 1000 is 135 after one second, however many frames that took.
                    float v = _velocity[axis] * MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    _velocity[axis] = v;
                    position[axis] += v * dt;
                }
                else _velocity[axis] = 0f;
            }
            if (MovementType == ScrollMovementType.Clamped)
            {
                Content.AnchoredPosition = position;
                position += CalculateOffset(Vector2.Zero);
            }
            SetContentPosition(position);
        }
        if (_dragging && Inertia)
        {
            var fresh = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blends towards the newest speed so that one jerky frame does not decide the throw.
            // At dt 0.02 the new value weighs 0.2; from 0.1 seconds up it replaces the old one.
            _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        // Also recorded while idle, so the first frame of a drag measures only its own movement.
        _prevPosition = Content.AnchoredPosition;
    }

    private IUiCamera? EventCamera => GetComponentInParent<Canvas>()?.EventCamera;

    /// <summary>
    /// Callers must have checked Content for null. An unchanged position returns early and raises
    /// no event; otherwise listeners run after the move and get the new normalized position.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        if (!Horizontal) position.X = Content!.AnchoredPosition.X;
        if (!Vertical) position.Y = Content!.AnchoredPosition.Y;
        if (position == Content!.AnchoredPosition) return;
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>The content's and the view's rects in the viewport's local space; small content counts as view-sized.</summary>
    private void GetBounds(out Rect view, out Rect content)
    {
        var viewRect = ViewRect;
        view = viewRect.Rect;
        if (Content == null)
        {
            content = view;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var toView = viewRect.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Taking the extremes of all four corners gives an upright box even when the content is
        // rotated or scaled against the view.
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var pivot = Content.Pivot;
        for (int axis = 0; axis < 2; axis++)
        {
            // Small content is padded according to its pivot. With a view of 300, content of 100
            // and pivot 1, all 200 go below the minimum, so the content rests against the maximum
            // edge; pivot 0.5 centres it.
            float excess = view.Size[axis] - (max[axis] - min[axis]);
            if (excess <= 0f) continue;
            min[axis] -= excess * pivot[axis];
            max[axis] += excess * (1f - pivot[axis]);
        }
        content = Rect.MinMax(min, max);
    }

    /// <summary>
    /// Returns the shift that brings the content, once moved by delta, back to covering the view;
    /// zero when it already does. With a view from 0 to 100 and content from 20 to 320, the result
    /// is -20. A disabled axis always gives zero.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted || Content == null) return Vector2.Zero;
        GetBounds(out var view, out var content);
        var offset = Vector2.Zero;
        var min = content.Min + delta;
        var max = content.Max + delta;
        if (Horizontal)
        {
            if (min.X > view.XMin) offset.X = view.XMin - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.YMin) offset.Y = view.YMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Resistance grows with distance and the result stays below viewSize: 100 past the edge of a
    /// 500 view shows as about 50.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Advances a damped spring by one step and updates velocity for the next. The polynomial
    /// approximates e^-x, which keeps long frames stable. With smoothTime 0.1 and dt 0.02, x is 0.4
    /// and exp about 0.67, so content at rest 100 from its target ends the step about 94 away.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps the division below finite when Elasticity is zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
