using System.Net;
using DevServer.Wire;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.FileProviders;

namespace DevServer;

/// <summary>
/// A running dev server: the configuration/CDN root (static files with byte ranges), the sample API,
/// the report route, request records and fault injection. Start it in-process with
/// <see cref="StartAsync(string, int, string?, CancellationToken)"/>; members are thread-safe.
/// </summary>
public sealed class DevServerHost : IAsyncDisposable
{
    /// <summary>The WebSocket route: each connection echoes whole messages (see <see cref="Sockets"/>).</summary>
    public const string WebSocketPath = "/ws";

    private readonly WebApplication _app;
    private int _disposed;

    private DevServerHost(WebApplication app, string root, string mixkey, RequestLog records, FaultTable faults, WebSocketHub sockets)
    {
        Sockets = sockets;
        _app = app;
        Root = root;
        Mixkey = mixkey;
        Records = records;
        Faults = faults;
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("The server reported no address.");
        BaseUrl = address.TrimEnd('/');
    }

    /// <summary>Address of the server without a trailing "/", for example "http://127.0.0.1:5180".</summary>
    public string BaseUrl { get; }

    /// <summary>The served folder (full path).</summary>
    public string Root { get; }

    /// <summary>The scramble key of the API bodies.</summary>
    public string Mixkey { get; }

    /// <summary>Every request received except the admin routes.</summary>
    public RequestLog Records { get; }

    /// <summary>The injected faults.</summary>
    public FaultTable Faults { get; }

    /// <summary>The WebSocket connections made to "/ws".</summary>
    public WebSocketHub Sockets { get; }

    /// <summary>Starts a server on 127.0.0.1.</summary>
    /// <param name="root">Served folder; must exist.</param>
    /// <param name="port">Port; 0 picks a free one.</param>
    /// <param name="mixkey">Scramble key; null reads the repository's wire settings.</param>
    /// <param name="cancellationToken">Cancels the start.</param>
    /// <exception cref="DirectoryNotFoundException"><paramref name="root"/> does not exist.</exception>
    /// <exception cref="ArgumentException"><paramref name="mixkey"/> is not a valid key.</exception>
    public static Task<DevServerHost> StartAsync(string root, int port = 0, string? mixkey = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(root);
        return StartAsync(
            new DevServerOptions
            {
                Root = root,
                Port = port,
                Mixkey = mixkey ?? WireSettings.LoadKey(RepoPaths.DefaultWireSettings()),
            },
            cancellationToken);
    }

    internal static async Task<DevServerHost> StartAsync(DevServerOptions options, CancellationToken cancellationToken)
    {
        string root = Path.GetFullPath(options.Root);
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"Served folder not found: {root}");
        }

        if (!CustomParamTool.IsValidKey(options.Mixkey))
        {
            throw new ArgumentException("The scramble key must be 32 ASCII letters or digits.", nameof(options));
        }

        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = root,
            Args = [],
        });
        builder.Logging.ClearProviders();
        if (options.ConsoleLogging)
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
        }

        if (options.Urls is { Count: > 0 } urls)
        {
            builder.WebHost.UseUrls([.. urls]);
        }
        else
        {
            builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        }

        var records = new RequestLog();
        var faults = new FaultTable();
        var middleware = new ServerMiddleware(records, faults);
        var sockets = new WebSocketHub();
        WebApplication app = builder.Build();
        app.UseWebSockets();

        app.UseWhen(
            context => !context.Request.Path.StartsWithSegments(AdminRoutes.Prefix, StringComparison.Ordinal),
            branch =>
            {
                branch.Use(middleware.RecordAsync);
                branch.Use(middleware.InjectFaultsAsync);
                branch.Use(ServerMiddleware.GuardPathAsync);
            });
        app.UseStaticFiles(new StaticFileOptions
        {
            // The provider also refuses anything that would resolve outside the root.
            FileProvider = new PhysicalFileProvider(root),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        app.UseRouting();
        AdminRoutes.Map(app, records, faults);
        new ApiRoutes(options.Mixkey).Map(app);
        app.Map(WebSocketPath, (HttpContext context) => AcceptWebSocketAsync(context, sockets));

        await app.StartAsync(cancellationToken);
        return new DevServerHost(app, root, options.Mixkey, records, faults, sockets);
    }

    private static async Task AcceptWebSocketAsync(HttpContext context, WebSocketHub sockets)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("WebSocket requests only", context.RequestAborted);
            return;
        }

        using System.Net.WebSockets.WebSocket socket = await context.WebSockets.AcceptWebSocketAsync();
        await sockets.Add(socket).RunAsync(context.RequestAborted);
    }

    /// <summary>Completes when the server is asked to stop (Ctrl+C or <paramref name="cancellationToken"/>).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    /// <summary>Stops the server and releases its port.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
