/*
 * Writes the same 1,000 lines per invocation through Diagnostic and through a bare StreamWriter,
 * each to its own file under one temporary folder. Setup changes process-wide logging switches and
 * seams before the first line is logged, and Cleanup puts them back after closing the plain
 * writer.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Engine;
using ZORuvav;

namespace Bench;

/// <summary>
/// Lines per second through the framework log (file on, console writing nothing) against a plain
/// append-and-flush of the same lines. The Ratio column is the log's cost relative to the plain write.
/// </summary>
[Config(typeof(LogThroughputConfig))]
[MemoryDiagnoser]
public class LogThroughputBench
{
    private const int LinesPerInvoke = 1000;
    private const string Message = "HttpRequest Receive #42 url:https://api.example.test/v1/login code:200 bytes:1532";

    private string _root = string.Empty;
    private string _line = string.Empty;
    private StreamWriter? _plain;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "logbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        EngineLog.Enabled = true;
        EngineLog.WriteToStandardOutput = false;

        // As in the window build: the console keeps no capture for tests.
        EngineLog.CaptureLimit = 0;
        // Answers true whichever thread asks, so logging does not depend on the thread the
        // benchmark runs on.
        EngineSeams.IsMainThread = () => true;
        Diagnostic.ResetForTests();
        Diagnostic.LogFileName = _root + "/log/";
        // Logged before timing starts, so work done only for the first line stays out of the
        // results.
        Diagnostic.Log("warm-up");

        // Built once, so the plain route writes finished text and its time includes no formatting.
        _line = Diagnostic.BuildLine(Message);
        var plainStream = new FileStream(_root + "/plain.log", FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _plain = new StreamWriter(plainStream);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _plain?.Dispose();
        Diagnostic.ResetForTests();
        EngineSeams.Reset();
        EngineLog.WriteToStandardOutput = true;
        EngineLog.CaptureLimit = 20000;
        Directory.Delete(_root, true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = LinesPerInvoke)]
    public void PlainAppendAndFlush()
    {
        var writer = _plain!;
        for (var i = 0; i < LinesPerInvoke; i++)
        {
            writer.WriteLine(_line);
            // Flushing per line hands the text to the operating system each time; without it the
            // writer would gather many lines into one write.
            writer.Flush();
        }
    }

    [Benchmark(OperationsPerInvoke = LinesPerInvoke)]
    public void DiagnosticLog()
    {
        for (var i = 0; i < LinesPerInvoke; i++)
        {
            Diagnostic.Log(Message);
        }
    }

    private sealed class LogThroughputConfig : ManualConfig
    {
        public LogThroughputConfig()
        {
            // Three warm-up and ten measured iterations; the added column counts lines, since one
            // invocation is declared as 1,000 operations.
            AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(10));
            AddColumn(StatisticColumn.OperationsPerSecond);
        }
    }
}
