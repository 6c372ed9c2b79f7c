namespace Engine.Hosting;

/// <summary>
/// The process-wide settings a host makes once at start, before the first frame: the platform the client
/// reports and the data folder. Main thread, before the frame loop runs.
/// </summary>
public static class HostConfiguration
{
    /// <summary>
    /// Makes <see cref="Application.Platform"/> report <paramref name="platform"/> ("android" or "ios", any case;
    /// null or empty reports the real one) and, when <paramref name="dataFolder"/> is given, makes it
    /// <see cref="Application.PersistentDataPath"/> (relative paths resolve against the working folder).
    /// The folder is neither made nor checked here: <see cref="Application.CheckFolder"/> does that.
    /// </summary>
    /// <exception cref="ArgumentException">The platform is none of these, or the folder is no valid path.</exception>
    public static void Apply(string? platform, string? dataFolder)
    {
        Application.SetPlatformOverride(platform);
        if (dataFolder is not null)
        {
            Application.PersistentDataPath = dataFolder;
        }
    }
}
