namespace Bulwark.Engine.Events;

/// <summary>Told when every frame the dragging pointer moves.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
