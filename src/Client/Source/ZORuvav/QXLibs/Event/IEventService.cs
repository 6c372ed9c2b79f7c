namespace ZORuvav;

/// <summary>The event service: one handler list raised with named notifications. Main thread only.</summary>
public interface IEventService : IService
{
    event EventHandler<EventRaiseEventArgs> EventRaise;

    void Notify(Event eventToNotify);
}
