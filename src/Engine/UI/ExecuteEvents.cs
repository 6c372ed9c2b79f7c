/*
 * Delivers UI events by handler interface: the type argument picks which components receive the
 * event, and a small delegate picks the method called on them. Execute works on one object, while
 * ExecuteHierarchy first climbs the parents to the nearest object that can handle the event and
 * then runs Execute there. The ready-made delegates cover the handler interfaces, so callers such
 * as EventSystem pass one and let T be inferred from it.
 */
namespace Engine.UI;

/// <summary>Sends an event to the handler components of an object, or of the nearest object up the hierarchy that has one.</summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    /// <summary>
    /// The pointer delegates cast the data, so they need a PointerEventData. Any other event data
    /// throws InvalidCastException inside Execute, which logs it and still reports the event as
    /// handled.
    /// </summary>
    public static EventFunction<IPointerEnterHandler> PointerEnterHandler { get; } = static (h, d) => h.OnPointerEnter((PointerEventData)d);

    public static EventFunction<IPointerExitHandler> PointerExitHandler { get; } = static (h, d) => h.OnPointerExit((PointerEventData)d);

    public static EventFunction<IPointerDownHandler> PointerDownHandler { get; } = static (h, d) => h.OnPointerDown((PointerEventData)d);

    public static EventFunction<IPointerUpHandler> PointerUpHandler { get; } = static (h, d) => h.OnPointerUp((PointerEventData)d);

    public static EventFunction<IPointerClickHandler> PointerClickHandler { get; } = static (h, d) => h.OnPointerClick((PointerEventData)d);

    public static EventFunction<IInitializePotentialDragHandler> InitializePotentialDrag { get; } = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);

    public static EventFunction<IBeginDragHandler> BeginDragHandler { get; } = static (h, d) => h.OnBeginDrag((PointerEventData)d);

    public static EventFunction<IDragHandler> DragHandler { get; } = static (h, d) => h.OnDrag((PointerEventData)d);

    public static EventFunction<IEndDragHandler> EndDragHandler { get; } = static (h, d) => h.OnEndDrag((PointerEventData)d);

    public static EventFunction<IDropHandler> DropHandler { get; } = static (h, d) => h.OnDrop((PointerEventData)d);

    public static EventFunction<IScrollHandler> ScrollHandler { get; } = static (h, d) => h.OnScroll((PointerEventData)d);

    /// <summary>
    /// From here on the data goes through without a cast, so a plain BaseEventData is enough, as in
    /// EventSystem.SetSelectedObject.
    /// </summary>
    public static EventFunction<ISelectHandler> SelectHandler { get; } = static (h, d) => h.OnSelect(d);

    public static EventFunction<IDeselectHandler> DeselectHandler { get; } = static (h, d) => h.OnDeselect(d);

    public static EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler { get; } = static (h, d) => h.OnUpdateSelected(d);

    public static EventFunction<ISubmitHandler> SubmitHandler { get; } = static (h, d) => h.OnSubmit(d);

    public static EventFunction<ICancelHandler> CancelHandler { get; } = static (h, d) => h.OnCancel(d);

    /// <summary>Calls every enabled T component of <paramref name="target"/> (component order); true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> functor)
        where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(functor);
        if (target is null || target.IsDestroyed)
        {
            return false;
        }

        // Handlers may add or remove components on the target, so the loop runs over a snapshot
        // instead of the live list.
        var snapshot = target.ComponentsSnapshot();
        bool any = false;
        try
        {
            // The first null slot ends the components; the array's length isn't used as the bound.
            for (int i = 0; snapshot[i] is { } c; i++)
            {
                // The enabled state is read just before each call, so a component that an earlier
                // handler disabled is skipped.
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    // Set before the call, so a handler that throws still counts as having
                    // received the event.
                    any = true;
                    try
                    {
                        functor(handler, eventData);
                    }
#pragma warning disable CA1031 // One throwing handler must not stop the event system.
                    catch (Exception e)
#pragma warning restore CA1031
                    {
                        EngineLog.Exception(e);
                    }
                }
            }
        }
        finally
        {
            // The snapshot is handed back even if logging throws, and must not be read after this.
            SceneObject.ReturnSnapshot(snapshot);
        }

        return any;
    }

    /// <summary>Sends the event to the nearest object from <paramref name="root"/> upwards that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> functor)
        where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is not null)
        {
            // The result is ignored: the event goes to this one object and no further up, even
            // when its handler throws.
            Execute(handler, eventData, functor);
        }

        return handler;
    }

    /// <summary>The nearest object from <paramref name="root"/> upwards with an enabled T component.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root)
        where T : class, IEventSystemHandler
    {
        // The search starts at root itself, and a null root gives null. For a label without a
        // click handler inside a button that has one, the first pass fails and the second returns
        // the button.
        for (var t = root?.Transform; t is not null; t = t.Parent)
        {
            if (CanHandleEvent<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>
    /// Applies the same conditions as Execute (not destroyed, component of type T, active and
    /// enabled); keep the two in step, or GetEventHandler could pick an object on which Execute
    /// calls nothing.
    /// </summary>
    public static bool CanHandleEvent<T>(SceneObject? target)
        where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed)
        {
            return false;
        }

        for (int i = 0; i < target.ComponentCount; i++)
        {
            // T is only known to be an interface, so the Component pattern is needed to read the
            // enabled state. No handler runs here, so the live list needs no snapshot.
            if (target.ComponentAt(i) is T and Component { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }
}
