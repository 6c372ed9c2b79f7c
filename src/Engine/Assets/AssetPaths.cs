namespace Engine;

/// <summary>Where the packaged data lives: <see cref="Application.DataPath"/>, the one source.</summary>
internal static class AssetPaths
{
    /// <summary>Root of the packaged data: holds "Resources" and "StreamingAssets". Setting it resets the resource index.</summary>
    internal static string DataRoot
    {
        get => Application.DataPath;
        set => Application.DataPath = value;
    }

    /// <summary>Root of the built-in resources.</summary>
    internal static string ResourcesRoot => Path.Combine(DataRoot, "Resources");
}
