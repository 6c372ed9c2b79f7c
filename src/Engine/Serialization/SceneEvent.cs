namespace Engine.Serialization;

/// <summary>
/// An event whose calls are set up in template or scene data (see <see cref="EventBinding"/>). A copy made by
/// Instantiate calls the copies of the bound components. Main thread only.
/// </summary>
[Serializable]
public sealed class SceneEvent
{
    private List<EventBinding> _bindings = [];

    /// <summary>The bound calls in order.</summary>
    public IReadOnlyList<EventBinding> Bindings => _bindings;

    /// <summary>Makes every bound call in order; exceptions of a call are logged and the next call goes on.</summary>
    public void Invoke()
    {
        foreach (var b in _bindings.ToArray())
        {
            b.Invoke();
        }
    }

    internal void SetBindings(List<EventBinding> bindings) => _bindings = bindings;
}
