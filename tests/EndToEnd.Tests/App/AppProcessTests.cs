/*
 * Starts the built application as child processes and judges it by exit code, console output and
 * the files it leaves. Each test gets a temporary folder with an endpoints file, and Start
 * launches the process, through setpriv where reduced rights are needed. The nested Run class
 * collects both output streams under one lock, lets a test wait for a line or for the exit, and
 * kills what is still running on disposal. Covered are termination by signal, parallel runs, an
 * undeletable leftover file and a read-only data folder.
 */
using System.Diagnostics;
using global::App;

namespace EndToEnd.Tests.App;

/// <summary>
/// The executable as its own process: signals, folders it may not change, runs side by side. Runs as root
/// are repeated as an unprivileged user where a folder's rights are what is tested (root passes every right).
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class AppProcessTests : IDisposable
{
    private const string NobodyId = "65534";
    private const string Closed = "http://127.0.0.1:9";
    private static readonly string s_app = Path.Combine(AppContext.BaseDirectory, "Morvane.dll");
    /// <summary>
    /// Shorter than the tests' own timeouts, so a single hanging wait ends here, where the
    /// collected output can be reported.
    /// </summary>
    private static readonly TimeSpan s_runLimit = TimeSpan.FromSeconds(90);

    private readonly string _dir = Directory.CreateTempSubdirectory("appproc-").FullName;

    public AppProcessTests()
    {
        // Readable by the unprivileged user the rights tests run as.
        File.SetUnixFileMode(_dir, (UnixFileMode)0b111_101_101);
        // Both environments get the same addresses, so the run stays offline whichever one it
        // selects.
        string set = "{\"apiRoot\":\"" + Closed + "/\",\"configRoot\":\"" + Closed + "/\",\"cdnRoot\":\"" + Closed + "\",\"reportServer\":\"" + Closed + "\"}";
        File.WriteAllText(Endpoints, "{\"production\":" + set + ",\"test\":" + set + "}");
    }

    /// <summary>Every server address points at a closed port: the packaged module takes over after the retries.</summary>
    private string Endpoints => Path.Combine(_dir, "endpoints.json");

    /// <summary>
    /// False for an ordinary user too; that run then simply keeps its own rights, which are already
    /// limited.
    /// </summary>
    private static bool CanDropRoot => Environment.IsPrivilegedProcess && File.Exists("/usr/bin/setpriv");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact(Timeout = 120_000)]
    public async Task Terminate_HeadlessRun_EndsLikeCtrlCWithSceneDumpAndSavedPrefs()
    {
        string data = Path.Combine(_dir, "data");
        string dump = Path.Combine(_dir, "scene.json");
        using var run = Start(["--headless", "--data-dir", data, "--endpoints", Endpoints, "--dump-scene", dump, "--log-console"]);

        // The result is asserted only after the exit, so that a failure message carries the
        // complete output. Signalling earlier would test a termination during start-up instead.
        bool shown = await run.WaitForLineAsync("[Stage]LoginStage is shown");
        Signal(run.Process, "TERM");
        int code = await run.ExitAsync();

        Assert.True(shown, run.Output);
        Assert.True(code == 0, "exit " + code + ": " + run.Output);
        // The dump and the saved preferences show that the signal led to an orderly shutdown; a
        // killed process would have written neither at its end.
        Assert.Contains("\"[Stage]LoginStage\"", await File.ReadAllTextAsync(dump), StringComparison.Ordinal);
        Assert.Contains(ZORuvav.GameLanch.PACKAGE_VERSION_NAME_KEY, await File.ReadAllTextAsync(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);
    }

    [Fact(Timeout = 240_000)]
    public async Task Headless_EightRunsSideBySideWithoutServer_WriteIdenticalSceneDumps()
    {
        // ToList starts all eight processes at once. Left lazy, the query would start each one
        // only when the loop below reached it, and they would run in turn. Each has its own data
        // folder and dump file.
        var runs = Enumerable.Range(0, 8)
            .Select(i => Start(["--headless", "--frames", "120", "--data-dir", Path.Combine(_dir, "data" + i), "--endpoints", Endpoints, "--dump-scene", Path.Combine(_dir, "scene" + i + ".json")]))
            .ToList();
        try
        {
            foreach (var run in runs)
            {
                int code = await run.ExitAsync();
                Assert.True(code == 0, "exit " + code + ": " + run.Output);
            }
        }
        finally
        {
            // Reached on a failed assertion as well, so the remaining processes are not left
            // running.
            runs.ForEach(r => r.Dispose());
        }

        string first = await File.ReadAllTextAsync(Path.Combine(_dir, "scene0.json"));
        for (int i = 1; i < runs.Count; i++)
        {
            Assert.True(first == await File.ReadAllTextAsync(Path.Combine(_dir, "scene" + i + ".json")), "scene" + i + ".json differs from scene0.json");
        }

        // The dump is JSON and may hold characters as escapes, so they are decoded before the
        // plain sentence is searched.
        Assert.Contains("Script layer: module 1.0.0 on stage LoginStage", System.Text.RegularExpressions.Regex.Unescape(first), StringComparison.Ordinal);
    }

    [Theory(Timeout = 120_000)]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Run_StaleTemporaryPrefsFileThatCannotBeRemoved_StoreLoadsAndTheScriptLayerIsEntered(bool leftoverIsFolder)
    {
        // A folder shared by users (sticky, like /tmp): another user's leftover cannot be removed by this one.
        string data = Path.Combine(_dir, "shared");
        Directory.CreateDirectory(data);
        // The leading 1 is the sticky bit: everyone may create files here, but an entry can be
        // removed only by its owner, the folder's owner or root.
        File.SetUnixFileMode(data, (UnixFileMode)0b1_111_111_111);
        string leftover = Path.Combine(data, "prefs.json.tmp");
        if (leftoverIsFolder)
        {
            // The content matters: a folder that is not empty resists a plain delete, whoever runs
            // it.
            Directory.CreateDirectory(Path.Combine(leftover, "inside"));
        }
        else
        {
            // Cut off in the middle of a key, like a write that was interrupted, so it cannot be
            // parsed as JSON.
            File.WriteAllText(leftover, "{\"version\":1,\"entries\":{\"tok");
            File.SetUnixFileMode(leftover, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        using var run = Start(["--headless", "--frames", "120", "--data-dir", data, "--endpoints", Endpoints, "--log-console"], unprivileged: CanDropRoot);
        int code = await run.ExitAsync();

        Assert.True(code == 0, "exit " + code + ": " + run.Output);
        Assert.Contains("[zmhotfix] Main.Init(1.0.0)", run.Output, StringComparison.Ordinal);
        Assert.Contains("prefs.json.tmp", run.Output, StringComparison.Ordinal);
        Assert.Contains(ZORuvav.GameLanch.PACKAGE_VERSION_NAME_KEY, await File.ReadAllTextAsync(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);
        // The folder must survive in any case. The file must survive only when the run used
        // another user id; without that switch the run owns it and may delete it, so nothing is
        // required.
        Assert.True(leftoverIsFolder ? Directory.Exists(leftover) : !CanDropRoot || File.Exists(leftover));
    }

    [Fact(Timeout = 120_000)]
    public async Task Run_ReadOnlyDataFolder_ExitsTwoWithTheReasonBeforeAnyFrame()
    {
        if (Environment.IsPrivilegedProcess && !CanDropRoot)
        {
            // Root may write into any folder, and no other user is at hand here.
            return;
        }

        string data = Path.Combine(_dir, "readonly");
        Directory.CreateDirectory(data);
        // Read and enter rights only, without write permission even for the owner.
        File.SetUnixFileMode(data, (UnixFileMode)0b101_101_101);

        using var run = Start(["--headless", "--frames", "5", "--data-dir", data, "--endpoints", Endpoints], unprivileged: CanDropRoot);
        int code = await run.ExitAsync();

        Assert.Equal(AppMain.ExitUsage, code);
        Assert.Contains("data folder " + data + " cannot be used: ", run.Output, StringComparison.Ordinal);
        // The refusal must come before anything is created in the folder.
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    private static void Signal(Process process, string signal)
    {
        // Process.Kill would end the child at once without giving it a chance to react, so the
        // system's kill command sends the named signal.
        using var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
    }

    private Run Start(string[] args, bool unprivileged = false)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(unprivileged ? "/usr/bin/setpriv" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (unprivileged)
        {
            // setpriv takes its own options first and then the command to run, so dotnet must come
            // last here, directly before the application path and its arguments.
            foreach (string a in (string[])["--reuid", NobodyId, "--regid", NobodyId, "--clear-groups", dotnet])
            {
                start.ArgumentList.Add(a);
            }

            // The inherited home belongs to the privileged user, so the child gets one that any
            // user can write to.
            string home = Path.Combine(_dir, "home");
            Directory.CreateDirectory(home);
            File.SetUnixFileMode(home, (UnixFileMode)0b1_111_111_111);
            start.Environment["HOME"] = home;
        }

        start.ArgumentList.Add(s_app);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        return new Run(Process.Start(start)!);
    }

    /// <summary>A started executable with its output collected line by line (standard output and error together).</summary>
    private sealed class Run : IDisposable
    {
        private readonly System.Text.StringBuilder _output = new();
        /// <summary>
        /// Guarded by the lock on _output, like the text itself, so that text and waiters change
        /// together.
        /// </summary>
        private readonly List<(string Text, TaskCompletionSource<bool> Seen)> _waits = [];

        public Run(Process process)
        {
            Process = process;
            // The handlers are attached before reading begins, so no early line is lost. The two
            // streams may call Add at the same time, which is why it locks.
            process.OutputDataReceived += (_, e) => Add(e.Data);
            process.ErrorDataReceived += (_, e) => Add(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public string Output
        {
            get
            {
                lock (_output)
                {
                    return _output.ToString();
                }
            }
        }

        /// <summary>True once a line holding <paramref name="text"/> came; false when the run ended or the limit passed first.</summary>
        public async Task<bool> WaitForLineAsync(string text)
        {
            // Add completes this source while holding the lock. Asynchronous continuations keep
            // the waiting test from running on the reader's thread inside that lock.
            var seen = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_output)
            {
                // Searching the past output and registering happen under one lock; a line arriving
                // between the two steps would otherwise go unnoticed. Registered texts are later
                // matched line by line, so the text must fit within one line.
                if (_output.ToString().Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }

                _waits.Add((text, seen));
            }

            var ended = Process.WaitForExitAsync();
            // Whichever task finishes first decides, so an ended process or an expired limit
            // yields false and not an exception.
            return await Task.WhenAny(seen.Task, ended, Task.Delay(s_runLimit)) == seen.Task;
        }

        public async Task<int> ExitAsync()
        {
            using var limit = new CancellationTokenSource(s_runLimit);
            try
            {
                // With redirected output this also waits until both streams are read to their end,
                // so Output is complete when the method returns.
                await Process.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                // Cancelling the wait does not stop the process, so it is killed together with its
                // children before the error is raised.
                Process.Kill(entireProcessTree: true);
                throw new TimeoutException("the run did not end: " + Output);
            }

            return Process.ExitCode;
        }

        public void Dispose()
        {
            // Applies when a test leaves early, for instance through a failed assertion; disposing
            // the Process object alone would let the program run on.
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
            }

            Process.Dispose();
        }

        private void Add(string? line)
        {
            // Null marks the end of a stream, not an empty line.
            if (line is null)
            {
                return;
            }

            lock (_output)
            {
                _output.AppendLine(line);
                // ToList takes a copy first, because removing from _waits while the query still
                // reads it would throw.
                foreach (var wait in _waits.Where(w => line.Contains(w.Text, StringComparison.Ordinal)).ToList())
                {
                    _waits.Remove(wait);
                    wait.Seen.TrySetResult(true);
                }
            }
        }
    }
}
