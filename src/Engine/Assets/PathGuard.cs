// Names from catalogues, servers, the command line and the script layer become file paths here. The dev
// server compiles this same file (linked, under its own namespace), so it must stay free of engine types.
#if DEVSERVER_WIRE
namespace DevServer.Paths;
#else
namespace Engine;
#endif

/// <summary>
/// The one rule for a relative path that must stay inside its root: "/"-separated segments, none empty,
/// "." or "..", no backslash, colon (drive prefixes, streams), NUL or other control character, not rooted;
/// and, once resolved, strictly inside the root ("root2/..." is not inside "root"). Thread-safe.
/// </summary>
public static class PathGuard
{
    /// <summary>True for a relative path of plain segments, as the class describes.</summary>
    public static bool IsPlainRelative(string? relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative))
        {
            return false;
        }

        int start = 0;
        for (int i = 0; i <= relative.Length; i++)
        {
            if (i == relative.Length || relative[i] == '/')
            {
                var segment = relative.AsSpan(start, i - start);
                if (segment.Length == 0 || segment is "." || segment is "..")
                {
                    return false;
                }

                start = i + 1;
            }
            else if (relative[i] is '\\' or ':' || char.IsControl(relative[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True for one plain segment: a file or folder name without any separator.</summary>
    public static bool IsPlainName(string? name) => IsPlainRelative(name) && !name!.Contains('/', StringComparison.Ordinal);

    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="root"/>; null unless the path is
    /// plain and resolves strictly inside the root.
    /// </summary>
    public static string? ResolveInside(string root, string? relative)
    {
        if (string.IsNullOrEmpty(root) || !IsPlainRelative(relative))
        {
            return null;
        }

        try
        {
            string full = Path.GetFullPath(Path.Combine(Path.GetFullPath(root), relative!));
            return IsInside(root, full) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>Whether <paramref name="path"/> lies strictly inside <paramref name="root"/> once both are resolved to full paths.</summary>
    public static bool IsInside(string root, string path)
    {
        if (string.IsNullOrEmpty(root) || string.IsNullOrEmpty(path))
        {
            return false;
        }

        try
        {
            string fullRoot = Path.GetFullPath(root);
            string prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
            string full = Path.GetFullPath(path);
            return full.Length > prefix.Length && full.StartsWith(prefix, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
