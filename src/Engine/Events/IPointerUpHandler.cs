namespace Bulwark.Engine.Events;

/// <summary>Told when the pointer that went down on the object goes up.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
