namespace RORariduv;

/// <summary>A model views can read by member name and follow through its change messages. Main thread only.</summary>
public interface IObservableModel
{
    /// <summary>The observers of the model's change messages.</summary>
    event Action<ObservableMessage> ObserverList;

    /// <summary>Sends a change message for <paramref name="memberName"/> with its new value.</summary>
    void NotifyUpdate(string? memberName, object? paramater);

    /// <summary>The value of the member named <paramref name="memberName"/>; null when there is none.</summary>
    object? GetValue(string memberName);

    /// <summary>The value of the member named <paramref name="memberName"/>, a method given <paramref name="paramater"/>.</summary>
    object? GetValue(string memberName, object? paramater);
}
