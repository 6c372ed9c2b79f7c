using Engine;
using ZORuvav;

namespace Client.Tests;

/// <summary>Sets the client's build mode for a test through the engine's test hook.</summary>
internal static class BuildModeForTests
{
    /// <summary>Makes <see cref="Build.mode"/> answer <paramref name="buildMode"/>; null restores the built mode.</summary>
    public static void Set(Build.BuildMode? buildMode) => BuildInformation.OverrideModeForTests(buildMode switch
    {
        null => null,
        Build.BuildMode.Dev => ClientBuildMode.Dev,
        Build.BuildMode.Test => ClientBuildMode.Test,
        Build.BuildMode.Preview => ClientBuildMode.Preview,
        Build.BuildMode.Release => ClientBuildMode.Release,
        _ => throw new ArgumentOutOfRangeException(nameof(buildMode), buildMode, "the build information has no such mode"),
    });
}
