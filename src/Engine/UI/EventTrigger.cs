/*
 * Lets callbacks be attached to UI events as data, without a handler class for each case. Each
 * handler method of the trigger forwards its event data to one private loop, which invokes the
 * callbacks of the entries whose type matches. Entries can be put in the list directly or through
 * the helper that builds one from a type and a callback.
 */
namespace Engine.UI;

/// <summary>Kinds of event an <see cref="EventTrigger"/> entry listens to.</summary>
public enum EventTriggerType
{
    PointerEnter = 0,
    PointerExit = 1,
    PointerDown = 2,
    PointerUp = 3,
    PointerClick = 4,
    Drag = 5,
    Drop = 6,
    Scroll = 7,
    UpdateSelected = 8,
    Select = 9,
    Deselect = 10,
    /// <summary>
    /// The numbers jump from 10 to 12, so they can't serve as a gapless array index.
    /// </summary>
    InitializePotentialDrag = 12,
    BeginDrag = 13,
    EndDrag = 14,
    Submit = 15,
    Cancel = 16,
}

/// <summary>One entry of an <see cref="EventTrigger"/>: an event type and its callbacks.</summary>
public class EventTriggerEntry
{
    /// <summary>
    /// Without the initializer an entry would start as PointerEnter, the enum's zero value.
    /// </summary>
    public EventTriggerType EventId { get; set; } = EventTriggerType.PointerClick;

    /// <summary>
    /// Listeners get the base type; for pointer, drag, drop and scroll entries the object passed is
    /// a PointerEventData and can be cast.
    /// </summary>
    public UIEvent<BaseEventData> Callback { get; } = new();
}

/// <summary>Receives every event and calls the callbacks of the entries of that type, in entry order.</summary>
public class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, ISubmitHandler, ICancelHandler
{
    public List<EventTriggerEntry> Triggers { get; } = [];

    public void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Run(EventTriggerType.InitializePotentialDrag, eventData);

    /// <summary>
    /// An override that doesn't call the base keeps the BeginDrag entries from running; the same
    /// holds for the other two virtual drag methods.
    /// </summary>
    public virtual void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);

    public virtual void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);

    public void OnDrop(PointerEventData eventData) => Run(EventTriggerType.Drop, eventData);

    public void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);

    public void OnUpdateSelected(BaseEventData eventData) => Run(EventTriggerType.UpdateSelected, eventData);

    public void OnSelect(BaseEventData eventData) => Run(EventTriggerType.Select, eventData);

    public void OnDeselect(BaseEventData eventData) => Run(EventTriggerType.Deselect, eventData);

    public void OnSubmit(BaseEventData eventData) => Run(EventTriggerType.Submit, eventData);

    public void OnCancel(BaseEventData eventData) => Run(EventTriggerType.Cancel, eventData);

    /// <summary>Adds an entry for <paramref name="type"/> calling <paramref name="callback"/>.</summary>
    public EventTriggerEntry Add(EventTriggerType type, Action<BaseEventData> callback)
    {
        var e = new EventTriggerEntry { EventId = type };
        e.Callback.AddListener(callback);
        Triggers.Add(e);
        // Returned so that the caller can add more listeners or later take the entry out of
        // Triggers.
        return e;
    }

    private void Run(EventTriggerType type, BaseEventData data)
    {
        // Indexing with a fresh Count lets a callback add entries, where foreach would throw. With
        // entries PointerClick, Drag, PointerClick, a click invokes indexes 0 and 2.
        for (int i = 0; i < Triggers.Count; i++)
        {
            if (Triggers[i].EventId == type)
            {
                Triggers[i].Callback.Invoke(data);
            }
        }
    }
}
