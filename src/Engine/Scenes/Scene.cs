namespace Engine.Scenes;

/// <summary>A loaded scene: a named list of root scene objects. Main thread only.</summary>
public sealed class Scene
{
    private static int s_nextHandle;

    internal Scene(string name, string path)
    {
        Name = name;
        Path = path;
        Handle = ++s_nextHandle;
    }

    public string Name { get; }

    /// <summary>Where the scene came from; the name for a scene built in code.</summary>
    public string Path { get; }

    public int Handle { get; }

    /// <summary>Index in the packaged scene list; -1 when not from it.</summary>
    public int BuildIndex { get; internal set; } = -1;

    /// <summary>False once unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => Roots.Count;

    internal List<SceneObject> Roots { get; } = [];

    /// <summary>A copy of the root objects in order.</summary>
    public SceneObject[] GetRootObjects() => [.. Roots];

    /// <summary>Appends the root objects to <paramref name="results"/>.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.AddRange(Roots);
    }

    public override string ToString() => Name;
}
