/*
 * Turns pointer callbacks into strings and appends them to one static list. Instances on different
 * objects write to the same list, so its order is the order in which the callbacks ran across the
 * whole scene, and a test can compare that sequence directly.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Logs every pointer event it receives as "name:event" into a shared list.</summary>
internal sealed class EventLog : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>
    /// Outlives a single test, so it has to be cleared before a new sequence is recorded.
    /// </summary>
    public static List<string> Log { get; } = [];

    public void OnPointerEnter(PointerEventData eventData) => Log.Add(Name + ":enter");

    public void OnPointerExit(PointerEventData eventData) => Log.Add(Name + ":exit");

    public void OnPointerDown(PointerEventData eventData) => Log.Add(Name + ":down");

    public void OnPointerUp(PointerEventData eventData) => Log.Add(Name + ":up");

    public void OnPointerClick(PointerEventData eventData) => Log.Add(Name + ":click");

    public void OnBeginDrag(PointerEventData eventData) => Log.Add(Name + ":begin-drag");

    public void OnDrag(PointerEventData eventData) => Log.Add(Name + ":drag");

    public void OnEndDrag(PointerEventData eventData) => Log.Add(Name + ":end-drag");

    public void OnDrop(PointerEventData eventData) => Log.Add(Name + ":drop");

    public void OnScroll(PointerEventData eventData) => Log.Add(Name + ":scroll");
}
