using System.Net;
using System.Net.Sockets;
using System.Text;
using DevServer;

namespace Client.Tests.DevServer;

/// <summary>A server per test over a small temporary root, with a file beside the root that must stay unreachable.</summary>
public abstract class DevServerTestBase : IAsyncLifetime
{
    internal const string Key = "DevTestKey0123456789abcdefghijkl";
    internal const string Secret = "outside-the-root";
    internal const string BaseConfigText = "{\"CdnUrl\":\"http://127.0.0.1/\",\"AndroidVersion\":\"patch/PatchList.json\"}";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "devserver-" + Guid.NewGuid().ToString("N"));

    protected DevServerHost Host { get; private set; } = null!;

    protected HttpClient Http { get; private set; } = null!;

    protected byte[] BigFile { get; } = Enumerable.Range(0, 10000).Select(i => (byte)(i * 7)).ToArray();

    protected string RootDir => Path.Combine(_dir, "root");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(RootDir, "files"));
        await File.WriteAllTextAsync(Path.Combine(_dir, "secret.txt"), Secret);
        await File.WriteAllTextAsync(Path.Combine(RootDir, "BaseConfig1020300.json"), BaseConfigText);
        await File.WriteAllBytesAsync(Path.Combine(RootDir, "files", "big.bin"), BigFile);
        using var start = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        Host = await DevServerHost.StartAsync(RootDir, port: 0, mixkey: Key, start.Token);
        Http = new HttpClient { BaseAddress = new Uri(Host.BaseUrl), Timeout = TimeSpan.FromSeconds(20) };
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    protected async Task<(string Head, byte[] Body)> RawGetAsync(string target)
    {
        var uri = new Uri(Host.BaseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, uri.Port);
        NetworkStream stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        var all = new MemoryStream();
        try
        {
            await stream.CopyToAsync(all);
        }
        catch (IOException)
        {
            // A dropped connection ends the answer.
        }

        byte[] bytes = all.ToArray();
        int split = IndexOf(bytes, "\r\n\r\n"u8.ToArray());
        return split < 0
            ? (Encoding.ASCII.GetString(bytes), [])
            : (Encoding.ASCII.GetString(bytes, 0, split), bytes[(split + 4)..]);
    }

    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= haystack.Length; i++)
        {
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle))
            {
                return i;
            }
        }

        return -1;
    }
}
