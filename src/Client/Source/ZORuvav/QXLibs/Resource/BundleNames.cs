using Engine;

namespace ZORuvav;

/// <summary>
/// Bundle names come from catalogues, folder names and the script layer; only relative paths of plain
/// segments are joined into file paths, so no name reaches outside the bundle folders.
/// </summary>
internal static class BundleNames
{
    /// <summary>True for a relative path of plain segments (see <see cref="PathGuard"/>).</summary>
    public static bool IsPlain(string? name) => PathGuard.IsPlainRelative(name);

    /// <summary>Logs the refusal of a name that is not plain.</summary>
    public static void LogRefused(string? name) => Diagnostic.Error("Refused bundle name:" + name);
}
