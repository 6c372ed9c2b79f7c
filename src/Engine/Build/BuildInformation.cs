using System.Reflection;

namespace Engine;

/// <summary>Facts fixed when the client was built. Any thread.</summary>
public static class BuildInformation
{
    private static readonly ClientBuildMode s_builtMode = ReadBuiltMode();
    private static ClientBuildMode? s_override;

    /// <summary>The build mode: the one baked in at build time unless a test overrides it.</summary>
    public static ClientBuildMode Mode => s_override ?? s_builtMode;

    /// <summary>The mode baked in at build time, ignoring any override.</summary>
    public static ClientBuildMode BuiltMode => s_builtMode;

    /// <summary>The one test hook: makes <see cref="Mode"/> answer <paramref name="mode"/>; null restores the built mode.</summary>
    internal static void OverrideModeForTests(ClientBuildMode? mode) => s_override = mode;

    private static ClientBuildMode ReadBuiltMode()
    {
        var text = typeof(BuildInformation).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ClientBuildMode")?.Value;
        return Enum.TryParse<ClientBuildMode>(text, ignoreCase: false, out var mode) ? mode : ClientBuildMode.Dev;
    }
}
