namespace Bulwark.Engine.Events;

/// <summary>Told when a press and release on the same object, without a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
