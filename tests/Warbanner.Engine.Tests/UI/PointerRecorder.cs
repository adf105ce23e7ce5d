/*
 * Implements all the pointer handler interfaces the routing tests look at and logs each call in
 * arrival order. Recorders that share one Journal show the order of events across several
 * elements.
 */
using Warbanner.Engine;
using Warbanner.Engine.UI;

namespace Warbanner.Engine.Tests.UI;

/// <summary>A behaviour that writes every pointer event it gets into a shared journal, as "name:event".</summary>
public sealed class PointerRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Read when a drag begins, so it must be set before then.
    /// </summary>
    public bool refuseDrag;

    public List<string> Journal { get; set; } = new();

    /// <summary>
    /// Matches the whole entry including this object's name, so events of other names in a shared
    /// journal are not counted.
    /// </summary>
    public int Count(string eventName) => Journal.Count(e => e == Name + ":" + eventName);

    public void OnPointerEnter(PointerEventData eventData) => Journal.Add(Name + ":enter");

    public void OnPointerExit(PointerEventData eventData) => Journal.Add(Name + ":exit");

    public void OnPointerDown(PointerEventData eventData) => Journal.Add(Name + ":down");

    public void OnPointerUp(PointerEventData eventData) => Journal.Add(Name + ":up");

    public void OnPointerClick(PointerEventData eventData) => Journal.Add(Name + ":click");

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Logged before the refusal, so a refused drag still leaves one begindrag entry.
        Journal.Add(Name + ":begindrag");
        if (refuseDrag)
        {
            eventData.RefuseDrag();
        }
    }

    public void OnDrag(PointerEventData eventData) => Journal.Add(Name + ":drag");

    public void OnEndDrag(PointerEventData eventData) => Journal.Add(Name + ":enddrag");
}
