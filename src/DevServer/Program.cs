/*
 * Runs the server from the command line: Main reads the arguments, fills DevServerOptions, starts
 * a DevServerHost and waits for shutdown. The exit code is 0 after a normal stop, 1 for a failure
 * of a listed exception type and 2 for bad arguments.
 */
namespace DevServer;

internal static class Program
{
    private const string Usage = "usage: DevServer [--urls URL[;URL...]] [--root DIR] [--wire FILE]";

    private static async Task<int> Main(string[] args)
    {
        string? urls = null;
        string? root = null;
        string? wire = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Null for the last argument, so a trailing "--root" fails its guard and falls to the
            // usage message.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // The extra i++ skips the value just taken. A repeated option keeps its last
                // value.
                case "--urls" when value is not null: urls = value; i++; break;
                case "--root" when value is not null: root = value; i++; break;
                case "--wire" when value is not null: wire = value; i++; break;
                default:
                    await Console.Error.WriteLineAsync(Usage);
                    return 2;
            }
        }

        try
        {
            // "a; ;b" gives two addresses. If none remain, StartAsync listens on loopback with
            // Port 0, a free port.
            var options = new DevServerOptions
            {
                Root = root ?? RepoPaths.DefaultRoot(),
                Mixkey = WireSettings.LoadKey(wire ?? RepoPaths.DefaultWireSettings()),
                Urls = (urls ?? "http://127.0.0.1:5180").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
                ConsoleLogging = true,
            };
            await using DevServerHost host = await DevServerHost.StartAsync(options, CancellationToken.None);
            Console.WriteLine($"DevServer serving {host.Root} at {host.BaseUrl} (Ctrl+C to stop)");
            await host.WaitForShutdownAsync();
            return 0;
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or InvalidDataException or ArgumentException or System.Text.Json.JsonException)
        {
            await Console.Error.WriteLineAsync("DevServer: " + ex.Message);
            return 1;
        }
    }
}
