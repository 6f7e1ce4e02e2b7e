namespace Bulwark.Engine.Events;

/// <summary>Told when the event system selects or deselects the object (a press on it or elsewhere).</summary>
public interface ISelectHandler
{
    void OnSelect();

    void OnDeselect();
}
