namespace Engine.Scenes;

/// <summary>
/// The loaded scenes and the active one. A scene built in code is registered with
/// <see cref="RegisterSceneBuilder"/> and loaded by name. Main thread only.
/// </summary>
public static class SceneManager
{
    /// <summary>Name of the scene holding objects kept across scene loads.</summary>
    public const string KeepSceneName = "KeepAcrossSceneLoads";

    private static readonly List<Scene> s_scenes = [];
    private static readonly List<ISceneSource> s_sources = [];
    private static readonly CodeSceneSource s_code = new();
    private static Scene? s_active;
    private static Scene? s_keep;
    private static Scene? s_building;

    static SceneManager()
    {
        Reset();
        ProcessState.Register(Reset);
    }

    /// <summary>Raised after a scene was loaded, with the scene and the mode. Handler exceptions are logged.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>The scene new objects go to.</summary>
    public static Scene ActiveScene => s_active!;

    /// <summary>Loaded scenes, not counting the one of kept objects.</summary>
    public static int SceneCount => s_scenes.Count;

    /// <summary>The scene of objects kept across loads (made on first use).</summary>
    internal static Scene KeepScene => s_keep ??= new Scene(KeepSceneName, KeepSceneName);

    internal static Scene SceneForNewObjects => s_building ?? ActiveScene;

    public static Scene GetSceneAt(int index) => s_scenes[index];

    /// <summary>The loaded scene of that name, or null.</summary>
    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in s_scenes)
        {
            if (string.Equals(s.Name, name, StringComparison.Ordinal))
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Makes an empty loaded scene. Throws <see cref="ArgumentException"/> when the name is taken.</summary>
    public static Scene CreateScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (GetSceneByName(name) is not null)
        {
            throw new ArgumentException("A scene named '" + name + "' is already loaded.", nameof(name));
        }

        var scene = new Scene(name, name);
        s_scenes.Add(scene);
        return scene;
    }

    /// <summary>Makes <paramref name="scene"/> the active scene; false when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || !s_scenes.Contains(scene))
        {
            return false;
        }

        s_active = scene;
        return true;
    }

    /// <summary>Registers a scene built in code under <paramref name="name"/>; a later registration replaces it.</summary>
    public static void RegisterSceneBuilder(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        s_code.Register(name, build);
    }

    /// <summary>
    /// Loads the scene at once. Single mode first destroys the roots of every loaded scene (kept objects
    /// survive) and makes the new scene active. An unknown scene is logged as an error and nothing changes.
    /// </summary>
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentNullException.ThrowIfNull(name);
        var source = FindSource(name);
        if (source is null)
        {
            EngineLog.Error("Scene '" + name + "' couldn't be loaded: no scene source knows it.");
            return null;
        }

        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in s_scenes.ToArray())
            {
                UnloadNow(s, keepAHome: false);
            }
        }

        var scene = new Scene(System.IO.Path.GetFileNameWithoutExtension(name), name);
        s_scenes.Add(scene);
        if (mode == LoadSceneMode.Single || s_active is null || !s_active.IsLoaded)
        {
            s_active = scene;
        }

        var previous = s_building;
        s_building = scene;
        try
        {
            source.Build(name, scene);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        finally
        {
            s_building = previous;
        }

        RaiseLoaded(scene, mode);
        return scene;
    }

    /// <summary>As <see cref="LoadScene"/>, taking effect at the next frame's operation poll.</summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentNullException.ThrowIfNull(name);
        return new SceneLoadOperation(() => LoadScene(name, mode));
    }

    /// <summary>Destroys the scene's roots and removes it, at the next frame's operation poll.</summary>
    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return new SceneLoadOperation(() => UnloadNow(scene, keepAHome: true));
    }

    internal static void AddSource(ISceneSource source) => s_sources.Add(source);

    /// <summary>Loaded scenes plus the kept-objects scene, for searches.</summary>
    internal static IEnumerable<Scene> LoadedScenesForSearch()
    {
        foreach (var s in s_scenes)
        {
            yield return s;
        }

        if (s_keep is not null)
        {
            yield return s_keep;
        }
    }

    internal static void MoveRootToScene(SceneObject root, Scene scene)
    {
        if (ReferenceEquals(root.RootScene, scene))
        {
            return;
        }

        root.RootScene?.Roots.Remove(root);
        root.RootScene = scene;
        scene.Roots.Add(root);
    }

    internal static void UnloadNow(Scene scene, bool keepAHome = true)
    {
        if (!scene.IsLoaded)
        {
            return;
        }

        foreach (var root in scene.Roots.ToArray())
        {
            EngineObject.DestroyImmediate(root);
        }

        scene.IsLoaded = false;
        s_scenes.Remove(scene);
        if (ReferenceEquals(s_active, scene))
        {
            s_active = s_scenes.Count > 0 ? s_scenes[0] : null;
        }

        if (s_active is null && keepAHome)
        {
            // New objects always need a home.
            s_active = new Scene("Untitled", "Untitled");
            s_scenes.Add(s_active);
        }
    }

    /// <summary>Forgets every scene and source; leaves one empty active scene.</summary>
    internal static void Reset()
    {
        // Objects of an earlier engine count as destroyed, so nothing that kept a reference takes them for live.
        foreach (var scene in s_keep is null || s_scenes.Contains(s_keep) ? s_scenes : s_scenes.Append(s_keep))
        {
            foreach (var root in scene.Roots)
            {
                ForgetTree(root);
            }
        }

        s_scenes.Clear();
        s_sources.Clear();
        s_code.Clear();
        s_sources.Add(s_code);
        s_sources.Add(Serialization.SceneFileSource.Instance);
        s_keep = null;
        s_building = null;
        SceneLoaded = null;
        s_active = new Scene("Untitled", "Untitled");
        s_scenes.Add(s_active);
    }

    private static void ForgetTree(SceneObject node)
    {
        foreach (var child in node.Transform.ChildrenInternal)
        {
            ForgetTree(child.SceneObject);
        }

        foreach (var component in node.GetComponents<Component>())
        {
            component.MarkDestroyed();
        }

        node.MarkDestroyed();
    }

    private static ISceneSource? FindSource(string name)
    {
        foreach (var s in s_sources)
        {
            if (s.CanLoad(name))
            {
                return s;
            }
        }

        return null;
    }

    private static void RaiseLoaded(Scene scene, LoadSceneMode mode)
    {
        var handlers = SceneLoaded;
        if (handlers is null)
        {
            return;
        }

        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                d(scene, mode);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
