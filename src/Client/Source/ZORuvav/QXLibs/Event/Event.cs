/*
 * Pairs a name with its arguments; EventManager.Notify passes one instance to all handlers, so a
 * handler's change reaches later ones.
 */
namespace ZORuvav;

/// <summary>A named notification of the event service.</summary>
#pragma warning disable CA1716, CA1819 // The event's name and its parameter array are the notification's own shape.
public class Event(string eventName, object[] parameters)
{
    public string EventName { get; set; } = eventName;

    public object[] Parameters { get; set; } = parameters;
}
#pragma warning restore CA1716, CA1819
