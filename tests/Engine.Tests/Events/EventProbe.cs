/*
 * Turns pointer callbacks into text so that tests can assert the exact order of events. Each
 * handler passes a fixed word to Add, which prefixes the component's Name and appends the result
 * to Log. The event data itself is ignored, so positions and pointer ids have to be checked
 * elsewhere.
 */
using Bulwark.Engine.Events;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tests.Events;

/// <summary>Records every pointer event it gets, as "name:event".</summary>
public sealed class EventProbe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Settable so that several probes can be given one list, which then holds the order of events
    /// across objects as well as within one.
    /// </summary>
    public List<string> Log { get; set; } = new();

    private void Add(string e) => Log.Add($"{Name}:{e}");

    public void OnPointerEnter(PointerEventData d) => Add("enter");
    public void OnPointerExit(PointerEventData d) => Add("exit");
    public void OnPointerDown(PointerEventData d) => Add("down");
    public void OnPointerUp(PointerEventData d) => Add("up");
    public void OnPointerClick(PointerEventData d) => Add("click");
    public void OnInitializePotentialDrag(PointerEventData d) => Add("init");
    public void OnBeginDrag(PointerEventData d) => Add("begin");
    public void OnDrag(PointerEventData d) => Add("drag");
    public void OnEndDrag(PointerEventData d) => Add("end");
}
