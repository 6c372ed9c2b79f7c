namespace ZORuvav;

/// <summary>Carries one <see cref="Event"/> to the event service's handlers.</summary>
public class EventRaiseEventArgs(Event raisedEvent) : QXEventArgs
{
    public Event RaisedEvent { get; } = raisedEvent;
}
