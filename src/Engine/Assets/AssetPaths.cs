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

    /// <summary>
    /// Resolves a relative path of plain segments inside <paramref name="root"/>; null when the path is
    /// rooted, has empty, "." or ".." segments, or would leave the root.
    /// </summary>
    internal static string? ResolveInside(string root, string relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative) || relative.Contains(':', StringComparison.Ordinal))
        {
            return null;
        }

        foreach (var segment in relative.Split('/', '\\'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return null;
            }
        }

        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
