namespace Bulwark.Engine.Events;

/// <summary>Told when a press lands on a drag handler, before the threshold is passed.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
