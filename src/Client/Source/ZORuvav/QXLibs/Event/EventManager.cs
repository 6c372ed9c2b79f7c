using System.Collections;

namespace ZORuvav;

/// <summary>
/// The event service, registered as <see cref="IEventService"/>. Handlers run synchronously in subscription
/// order; a throwing handler's exception goes to the caller of <see cref="Notify"/> and later handlers do not
/// run. Main thread only.
/// </summary>
public class EventManager : ServiceBehaviour, IEventService
{
    private EventHandler<EventRaiseEventArgs>? _eventRaise;

    public event EventHandler<EventRaiseEventArgs> EventRaise
    {
        add => _eventRaise += value;
        remove => _eventRaise -= value;
    }

    /// <summary>Raises <see cref="EventRaise"/> with this component as sender; nothing without handlers.</summary>
    public virtual void Notify(Event eventToNotify)
    {
        var handlers = _eventRaise;
        if (handlers is null)
        {
            return;
        }

        handlers(this, new EventRaiseEventArgs(eventToNotify));
    }

    /// <summary>Registers this component as <see cref="IEventService"/> at its first step.</summary>
    public override IEnumerator BindService()
    {
        Services.AddService<IEventService>(this);
        yield break;
    }
}
