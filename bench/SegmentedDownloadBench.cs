/*
 * Serves one generated file from a local server and downloads it to the same target path by two
 * routes. OneHttpClientStream copies a single response body, while Segmented lets four threads
 * share one FlagmentManager. Clear runs before each iteration, so neither route finds the file
 * left by the one before. Both return the byte count.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using DevServer;
using Engine;
using ZORuvav;

namespace Bench;

/// <summary>
/// A 64 MiB file from the in-process dev server: the segmented downloader (4 workers, 1 MiB fragments,
/// ranged GETs written into place) against one HttpClient stream copied to a file. One run of a few
/// iterations; the Ratio column is the segmented download's time relative to the single stream.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class SegmentedDownloadBench
{
    private const int FileSize = 64 * 1024 * 1024;
    /// <summary>
    /// Splits the file into 64 fragments, an average of 16 for each of the 4 workers.
    /// </summary>
    private const int FragmentSize = 1024 * 1024;
    private const int Workers = 4;

    private string _root = string.Empty;
    private string _target = string.Empty;
    private string _url = string.Empty;
    private DevServerHost _server = null!;
    private HttpClient _client = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToStandardOutput = false;
        _root = Path.Combine(Path.GetTempPath(), "morvane-segbench-" + Guid.NewGuid().ToString("N"));
        string www = Path.Combine(_root, "www");
        Directory.CreateDirectory(www);
        byte[] data = new byte[FileSize];
        // The fixed seed gives the same bytes on each run, so results are compared over the same
        // content.
        new Random(7).NextBytes(data);
        File.WriteAllBytes(Path.Combine(www, "big.bin"), data);
        Diagnostic.LogFileName = Path.Combine(_root, "log") + "/";
        _target = Path.Combine(_root, "out.bin");
        _server = Task.Run(() => DevServerHost.StartAsync(www, port: 0)).GetAwaiter().GetResult();
        _url = _server.BaseUrl + "/big.bin";
        _client = new HttpClient();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        Task.Run(async () => await _server.DisposeAsync().ConfigureAwait(false)).GetAwaiter().GetResult();
        Directory.Delete(_root, true);
    }

    [IterationSetup]
    public void Clear()
    {
        // Deleting a file that does not exist is not an error, so this also works before the first
        // download.
        File.Delete(_target);
        _server.Records.Clear();
    }

    [Benchmark(Baseline = true)]
    public long OneHttpClientStream() => Task.Run(async () =>
    {
        using Stream body = await _client.GetStreamAsync(new Uri(_url)).ConfigureAwait(false);
        // Create empties an existing file, and the buffer holds 65,536 bytes.
        using var file = new FileStream(_target, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true);
        await body.CopyToAsync(file).ConfigureAwait(false);
        return file.Length;
    }).GetAwaiter().GetResult();

    [Benchmark]
    public long Segmented()
    {
        // A new manager for each run starts the count afresh; all the workers must get this same
        // instance, since it is what divides the work between them.
        var manager = new FlagmentManager(FileSize, FragmentSize);
        Thread[] threads = [.. Enumerable.Range(0, Workers).Select(_ => new Thread(new DownloadTask(_url, _target, manager).run))];
        foreach (Thread thread in threads)
        {
            thread.Start();
        }

        foreach (Thread thread in threads)
        {
            // All threads must have ended before the count is read, or it could miss fragments
            // still on their way.
            thread.Join();
        }

        // Anything other than 67,108,864 downloaded bytes throws, so a partial download is not
        // timed as a complete one.
        return manager.getDownloadedCount() == FileSize ? FileSize : throw new InvalidOperationException("incomplete download");
    }
}
