namespace DevServer;

/// <summary>How to start a server.</summary>
internal sealed class DevServerOptions
{
    /// <summary>Served folder.</summary>
    public required string Root { get; init; }

    /// <summary>Scramble key of the API bodies.</summary>
    public required string Mixkey { get; init; }

    /// <summary>Addresses to listen on; when null, 127.0.0.1 on <see cref="Port"/>.</summary>
    public IReadOnlyList<string>? Urls { get; init; }

    /// <summary>Loopback port when <see cref="Urls"/> is null; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Write the framework's warnings and the server's own lines to the console.</summary>
    public bool ConsoleLogging { get; init; }
}
