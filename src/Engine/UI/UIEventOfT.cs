namespace Engine.UI;

/// <summary>A list of callbacks with one argument raised by a UI control.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke(T value)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](value);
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
