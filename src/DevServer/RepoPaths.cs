namespace DevServer;

/// <summary>Default folders of the repository the server is run from.</summary>
internal static class RepoPaths
{
    private const string SolutionFile = "Morvane.sln";

    /// <summary>The repository folder: the first parent of the working or program folder holding the solution.</summary>
    public static string? FindRepoRoot()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
                {
                    return dir.FullName;
                }
            }
        }

        return null;
    }

    /// <summary>The served folder used when none is given.</summary>
    public static string DefaultRoot() => Path.Combine(RequireRepoRoot(), "content", "DevServer");

    /// <summary>The settings file that holds the development scramble key shared with the client.</summary>
    public static string DefaultWireSettings() => Path.Combine(RequireRepoRoot(), "content", "StreamingAssets", "Json", "wire.json");

    private static string RequireRepoRoot()
        => FindRepoRoot() ?? throw new InvalidOperationException($"No {SolutionFile} found above the working or program folder; pass the paths explicitly.");
}
