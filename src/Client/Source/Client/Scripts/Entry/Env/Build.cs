using Engine;

namespace ZORuvav;

/// <summary>Facts fixed when the client was built. Any thread.</summary>
public static class Build
{
    /// <summary>Kinds of build; the numbers are persisted.</summary>
    public enum BuildMode
    {
        None = 0,
        Dev = 1,
        Test = 2,
        Preview = 3,
        Release = 4,
    }

    /// <summary>The build mode: Release in a Release build, Dev in a Debug build unless the build chose another.</summary>
    public static BuildMode mode => BuildInformation.Mode switch
    {
        ClientBuildMode.Dev => BuildMode.Dev,
        ClientBuildMode.Test => BuildMode.Test,
        ClientBuildMode.Preview => BuildMode.Preview,
        ClientBuildMode.Release => BuildMode.Release,
        _ => BuildMode.None,
    };

    /// <summary>The name of <see cref="mode"/> ("Release" in a Release build).</summary>
    public static string BuildName => mode.ToString();

    /// <summary>The package version name, as the version information reads it.</summary>
    public static string packageVersionName => VersionInfo.PackageVersionName;

    public static int packageVersionCode => VersionInfo.PackageVersionCode;

    /// <summary>The resource version name, as the version information reads it.</summary>
    public static string resourceVersionName => VersionInfo.ResourceVersionName;

    public static int resourceVersionCode => VersionInfo.ResourceVersionCode;

    /// <summary>The logic-module version name, as the version information reads it.</summary>
    public static string assemblyVersionName => VersionInfo.AssemblyVersionName;

    public static int assemblyVersionCode => VersionInfo.AssemblyVersionCode;
}
