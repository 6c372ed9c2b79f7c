namespace Engine.UI;

/// <summary>A list of callbacks raised by a UI control; listeners are called in the order added.</summary>
public class UIEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
#pragma warning disable CA1031 // A failing listener must not stop the others.
            catch (Exception e)
#pragma warning restore CA1031
            {
                EngineLog.Exception(e);
            }
        }
    }
}
