namespace Engine.Sdks;

/// <summary>An attribution SDK as the client reaches it. Main thread.</summary>
public interface IAttributionSdk
{
    /// <summary>The user id the SDK reports with every event from now on.</summary>
    void SetCustomUserId(string userId);

    /// <summary>A named event with its values, in order.</summary>
    void Event(string name, IReadOnlyList<object?> values);
}
