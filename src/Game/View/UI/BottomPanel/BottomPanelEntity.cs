/*
 * Routes the pointer events of one inventory entry to either the surrounding scroll rect or the
 * panel controller. OnBeginDrag makes that choice once from the drag's direction, and OnDrag and
 * OnEndDrag follow it through _isScrollDrag. Initialize must supply the item and the controller
 * before the entry reacts to clicks and drags; Hide makes it unavailable, after which Initialize
 * can fill it again.
 */
using System.Numerics;
using Bulwark.Engine.Events;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.View.UI.BottomPanel;

/// <summary>
/// One inventory entry. A drag that leaves it upward, inside a cone about the vertical, takes the item out for
/// placement; any other drag scrolls the list, and a click previews the item at the grid centre.
/// </summary>
public sealed class BottomPanelEntity : Component, IPointerDownHandler, IPointerClickHandler, IInitializePotentialDragHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Stays below 90 degrees, where the tangent used by IsPlacementDrag grows without bound.
    /// </summary>
    public const float MAX_HALF_ANGLE = 89f;

    internal Image? _icon;
    internal Image? _card;
    internal ScrollRect? _scrollRect;
    internal float _placementDragHalfAngle = 55f;
    internal float _placementDragGizmosLength = 800f;
    internal Color _placementDragGizmosColor = new(1f, 0f, 0f, 1f);
    internal Color _cardColor = Color.White;
    internal Color _cardHoverColor = Color.White;

    [NonSerialized] private BottomPanelController? _controller;
    [NonSerialized] private string _id = "";
    [NonSerialized] private bool _isAvailable;
    [NonSerialized] private bool _isScrollDrag;
    /// <summary>
    /// Remembers that the current press became a drag, so that a click reported for the same press
    /// does not also place the item. The next OnPointerDown resets it.
    /// </summary>
    [NonSerialized] private bool _wasDragged;

    public string ID => _id;

    public RectTransform? RectTransform => SceneObject.RectTransform;

    public Image? Icon => _icon;

    public bool Available => _isAvailable;

    public float PlacementDragHalfAngle
    {
        get => _placementDragHalfAngle;
        set => _placementDragHalfAngle = value;
    }

    public void Initialize(string id, Sprite sprite, BottomPanelController controller)
    {
        _id = id;
        _controller = controller;
        if (_icon != null) _icon.Sprite = sprite;
        _isAvailable = true;
        _isScrollDrag = false;
        _wasDragged = false;
        // Hide leaves the card's colour alone, so a reused entry may still carry the hover colour
        // until this resets it.
        SetHover(false);
        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        _isAvailable = false;
        _isScrollDrag = false;
        _wasDragged = false;
        SceneObject.SetActive(false);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _isScrollDrag = false;
        _wasDragged = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_isAvailable && !_wasDragged) _controller?.PlaceAtGridCenter(_id, this);
    }

    /// <summary>
    /// Forwarded before the direction is known, so the scroll rect receives it even for a press
    /// that later becomes a placement.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _scrollRect?.OnInitializePotentialDrag(eventData);

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!_isAvailable) return;
        _wasDragged = true;
        // Measured from the press point, not from the last move. At the default 55 degrees the
        // tangent is about 1.43, so a drag 100 pixels up may stray about 143 sideways and still
        // count as placement.
        if (IsPlacementDrag(eventData.Position - eventData.PressPosition))
        {
            _isScrollDrag = false;
            _controller?.BeginDrag(_id, this, eventData.Position, eventData.PointerId);
            return;
        }
        // From here the scroll rect owns the drag and gets its begin, move and end events; the
        // controller hears nothing of it.
        _isScrollDrag = true;
        _scrollRect?.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_isAvailable) return;
        if (_isScrollDrag) _scrollRect?.OnDrag(eventData);
        else _controller?.Drag(_id, this, eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // A placement drag always ends in the controller, even when the entry was used up meanwhile.
        if (_isScrollDrag)
        {
            _scrollRect?.OnEndDrag(eventData);
            _isScrollDrag = false;
            return;
        }
        if (_wasDragged) _controller?.EndDrag(_id, this, eventData.Position);
    }

    public void OnPointerEnter(PointerEventData eventData) => SetHover(true);

    public void OnPointerExit(PointerEventData eventData) => SetHover(false);

    /// <summary>True for a drag upward within the half-angle of the vertical.</summary>
    public bool IsPlacementDrag(Vector2 dragDelta)
        => dragDelta.Y > 0f && MathF.Abs(dragDelta.X) <= dragDelta.Y * MathF.Tan(GetPlacementDragHalfAngleRadians());

    /// <summary>
    /// Clamps on reading, because the property setter stores the value unchecked. At 0 only an
    /// exactly vertical upward drag passes.
    /// </summary>
    public float GetPlacementDragHalfAngleRadians() => Math.Clamp(_placementDragHalfAngle, 0f, MAX_HALF_ANGLE) * MathF.PI / 180f;

    private void SetHover(bool isHovered)
    {
        // An unavailable entry keeps the plain card colour even under the pointer.
        if (_card != null) _card.Color = isHovered && _isAvailable ? _cardHoverColor : _cardColor;
    }
}
