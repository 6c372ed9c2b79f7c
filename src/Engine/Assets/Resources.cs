namespace Engine;

/// <summary>
/// The built-in resources packed with the application (data root + "/Resources"), found through their
/// index by path without extension, never by building a file name from the path. Loaded assets are held
/// until <see cref="UnloadUnusedAssets"/>.
/// </summary>
public static class Resources
{
    private static readonly object s_lock = new();
    private static ResourceSource? s_source;

    /// <summary>Loads the resource at a path (for example "Animations/Open") of the type; null when absent.</summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public static EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        return Source.Load(path, type);
    }

    /// <summary>Loads a resource of any type.</summary>
    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    /// <summary>Typed form of <see cref="Load(string, Type)"/>.</summary>
    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>
    /// Starts loading a resource; engine types decode on the thread pool. Reading
    /// <see cref="ResourceRequest.Asset"/> early finishes at once.
    /// </summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public static ResourceRequest LoadAsync(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        var source = Source;
        return new ResourceRequest(source, source.Find(path, type));
    }

    /// <summary>Typed form of <see cref="LoadAsync(string, Type)"/>.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : EngineObject => LoadAsync(path, typeof(T));

    /// <summary>
    /// Sweeps the loaded assets (built-in and bundled): those nothing references any longer are let go and
    /// count as destroyed. The collection runs on the thread pool; the operation is done at the poll after it.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets() => new UnloadUnusedAssetsOperation();

    /// <summary>Forgets the index so the next load reads it again (the data root changed).</summary>
    internal static void ResetIndex()
    {
        lock (s_lock)
        {
            s_source = null;
        }
    }

    private static ResourceSource Source
    {
        get
        {
            lock (s_lock)
            {
                return s_source ??= new ResourceSource(AssetPaths.ResourcesRoot);
            }
        }
    }
}
