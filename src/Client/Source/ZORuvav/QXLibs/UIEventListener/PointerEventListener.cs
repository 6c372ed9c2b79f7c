using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>
/// A list of callbacks run for one kind of pointer notification on its object. Removing the last callback
/// with <see cref="RemoveEventCBFunc"/> destroys the listener at once. Main thread only.
/// </summary>
public abstract class PointerEventListener : Component
{
    public delegate void EventListenerDeleg(SceneObject go, PointerEventData eventData);

#pragma warning disable CA1051, IDE1006 // Fields of the listener as the script layer sees them.
    protected readonly List<EventListenerDeleg> _eventFuncs = [];

    /// <summary>Scroll view that drag notifications are forwarded to (click listener only).</summary>
    protected ScrollRect? _scrollRect;
#pragma warning restore CA1051, IDE1006

    public void AddEventCBFunc(EventListenerDeleg func) => _eventFuncs.Add(func);

    public void RemoveEventCBFunc(EventListenerDeleg func)
    {
        if (!_eventFuncs.Remove(func))
        {
            return;
        }

        if (_eventFuncs.Count == 0)
        {
            DestroyImmediate(this);
        }
    }

    public void RemoveEventALLCBF() => _eventFuncs.Clear();

    /// <summary>Calls every callback in list order; read by index, so callbacks added meanwhile run too and a listener emptied meanwhile stops.</summary>
    public void NotifyEventCBFunc(PointerEventData eventData)
    {
        for (int i = 0; i < _eventFuncs.Count; i++)
        {
            _eventFuncs[i](SceneObject, eventData);
        }
    }

    public void SetScrollRect(ScrollRect? scrollRect) => _scrollRect = scrollRect;

    internal bool HasEventCBFunc(EventListenerDeleg func) => _eventFuncs.Contains(func);

    internal int EventCBCount => _eventFuncs.Count;

    protected override void OnDestroyed() => _eventFuncs.Clear();
}
