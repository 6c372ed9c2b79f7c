namespace ZORuvav;

/// <summary>
/// Bundle names come from catalogues, folder names and the script layer; only relative paths of plain
/// segments are joined into file paths, so no name reaches outside the bundle folders.
/// </summary>
internal static class BundleNames
{
    /// <summary>True for a non-empty relative path of "/"-separated segments without ".", "..", "\", ":" or NUL.</summary>
    public static bool IsPlain(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.AsSpan().IndexOfAny('\\', ':', '\0') >= 0 || Path.IsPathRooted(name))
        {
            return false;
        }

        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether <paramref name="path"/> lies inside <paramref name="root"/> (after full-path resolution).</summary>
    public static bool IsInside(string root, string path)
    {
        if (string.IsNullOrEmpty(root))
        {
            return false;
        }

        try
        {
            var fullRoot = Path.GetFullPath(root);
            var prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
            return Path.GetFullPath(path).StartsWith(prefix, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>Logs the refusal of a name that is not plain.</summary>
    public static void LogRefused(string? name) => Diagnostic.Error("Refused bundle name:" + name);
}
