namespace App;

/// <summary>What the command line asked for.</summary>
internal sealed record AppOptions
{
    /// <summary>Run without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes (or Ctrl+C).</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written at the last frame.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>JSON scene dump written at the last frame.</summary>
    public string? DumpScenePath { get; init; }

    /// <summary>Platform the application reports instead of the real one.</summary>
    public string? Platform { get; init; }

    /// <summary>Name of the device profile to simulate.</summary>
    public string? Device { get; init; }

    /// <summary>Folder of the persistent data.</summary>
    public string? DataDir { get; init; }

    /// <summary>File with the server endpoints to use.</summary>
    public string? EndpointsFile { get; init; }

    /// <summary>Input script replayed from the first frame.</summary>
    public string? InputFile { get; init; }

    /// <summary>Echo the engine console to standard output.</summary>
    public bool LogConsole { get; init; }

    /// <summary>Only print the usage.</summary>
    public bool Help { get; init; }
}
