/*
 * Pins down what the static log writes to its file and to the console: line prefixes, day folders,
 * clean-up, roll-over, recovery and the error allowance. A test sets the clock, frame or thread
 * seams, logs some lines, then compares the file on disk with the captured console entries. The
 * first line written to a file in a process also triggers the clean-up, which logs a line of its
 * own, so many expectations begin with FirstLine. As this state is process-wide, the shared xUnit
 * collection keeps these classes from running at the same time.
 */
using Engine;
using ZORuvav;

namespace Client.Tests.Diagnostics;

[Collection("Diagnostic")]
public sealed class DiagnosticTests : DiagnosticFixture
{
    /// <summary>
    /// The prefix holds local time, seconds with two decimals and the frame number, taken from the
    /// fixture's values 14:03:27, 3.5 and 42.
    /// </summary>
    private const string FirstLine = "[14:03:27][3.50][42]: Diagnostic SearchAndDeleteOutDateLogFile:0";

    /// <summary>
    /// Built from the fixed start time, not from Now, so it still names the first file after a test
    /// has moved the clock.
    /// </summary>
    private string ExpectedFile => LogFolder + "2024_03_09/2024_03_09_14_03_27.log";

    [Fact]
    public void Log_MainThread_WritesPrefixedLinesToDayFileAfterCleanUpLine()
    {
        // Log takes no arguments to format, so braces must come through as plain text in both the
        // file and the console.
        Diagnostic.Log("hello {0} {1:x}");

        Assert.Equal(ExpectedFile, Diagnostic.CurrentFilePath);
        Assert.Equal(new[] { FirstLine, "[14:03:27][3.50][42]: hello {0} {1:x}", string.Empty }, ReadLines(ExpectedFile));
        Assert.Contains(Console("hello {0}"), e => e.Type == LogType.Log && e.Message == "[14:03:27][3.50][42]: hello {0} {1:x}");
    }

    [Fact]
    public void Log_WorkerThread_CarriesThreadIdAndSecondsFromStartupTime()
    {
        // Replaces the fixture's constant answer with the real thread check, which compares
        // against the id set on the next line.
        EngineSeams.IsMainThread = QXApplication.IsMainThread;
        QXApplication.ID_MainThread = Environment.CurrentManagedThreadId;
        // Startup is placed 5250 ms before the fixed UTC time, so the worker's seconds read 5.25,
        // while the main thread keeps 3.50 from the realtime seam.
        QXApplication.StartupTime = EngineSeams.UtcNow().Ticks / TimeSpan.TicksPerMillisecond - 5250;
        var workerId = 0;
        var worker = new Thread(() =>
        {
            workerId = Environment.CurrentManagedThreadId;
            Diagnostic.Warn("from worker");
        });

        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Diagnostic.Log("from main");

        var lines = ReadLines(ExpectedFile);
        // The worker wrote first, so the clean-up line ran on it and carries its thread id too.
        Assert.Equal($"[14:03:27][5.25][Thread<{workerId}>]: Diagnostic SearchAndDeleteOutDateLogFile:0", lines[0]);
        Assert.Equal($"[14:03:27][5.25][Thread<{workerId}>]: from worker", lines[1]);
        Assert.Equal("[14:03:27][3.50][42]: from main", lines[2]);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(5.25)]
    [InlineData(1.005)]
    [InlineData(3.675)]
    [InlineData(0.004999)]
    [InlineData(123456.785)]
    [InlineData(99.995)]
    [InlineData(1e30)]
    [InlineData(-0.004)]
    [InlineData(-2.5)]
    public void BuildLine_Seconds_ReadAsTheTwoDecimalFormat(double seconds)
    {
        // The expected text comes from .NET's own "#0.00" format, so BuildLine has to agree with
        // it on halves of a hundredth, on negatives and on 1e30, which no long can hold.
        EngineSeams.RealtimeSinceStartup = () => seconds;

        var line = Diagnostic.BuildLine("m");

        Assert.Equal("[14:03:27][" + seconds.ToString("#0.00", System.Globalization.CultureInfo.InvariantCulture) + "][42]: m", line);
    }

    [Fact]
    public void BuildLine_SecondsOfManyValuesAndNearHalves_ReadAsTheTwoDecimalFormat()
    {
        // The fixed seed repeats the same values on every run, so a failure can be reproduced.
        var random = new Random(29);
        var values = new List<double>();
        for (var i = 0; i < 4000; i++)
        {
            // Exponents run from -3 to 8 because the upper bound is exclusive, giving magnitudes
            // from 0.001 to 100,000,000.
            var magnitude = Math.Pow(10, random.Next(-3, 9));
            var value = random.NextDouble() * magnitude;

            // Halves of a hundredth and their neighbours, where a plain product and the format could part.
            var half = (Math.Floor(value * 100) + 0.5) / 100;
            values.AddRange([value, half, Math.BitDecrement(half), Math.BitIncrement(half), half + 1e-9, half - 1e-9]);
        }

        var seconds = 0.0;
        // The lambda captures the variable, so assigning it in the loop below changes what
        // BuildLine reads.
        EngineSeams.RealtimeSinceStartup = () => seconds;
        var wrong = new List<string>();
        foreach (var value in values)
        {
            seconds = value;
            var expected = "[14:03:27][" + value.ToString("#0.00", System.Globalization.CultureInfo.InvariantCulture) + "][42]: m";
            var line = Diagnostic.BuildLine("m");
            if (line != expected)
            {
                // Mismatches are gathered instead of asserted one by one, so a failure shows them
                // together; "R" keeps enough digits to recover the exact double.
                wrong.Add(value.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + " -> " + line);
            }
        }

        Assert.Empty(wrong);
    }

    [Fact]
    public void Log_SeveralLinesAndLongText_WrittenUnchangedAsOneEntry()
    {
        var longText = new string('x', 1500) + "{0}";
        var message = "head {0}\r\nsecond {1}\nthird";

        Diagnostic.Log(message);
        Diagnostic.Error(longText);

        // Line breaks inside a message stay as they were and get no prefix of their own. Only the
        // end of an entry gets Environment.NewLine, so the whole text is compared rather than
        // split lines.
        var expected = FirstLine + Environment.NewLine
            + "[14:03:27][3.50][42]: " + message + Environment.NewLine
            + "[14:03:27][3.50][42]: " + longText + Environment.NewLine;
        Assert.Equal(expected, ReadAll(ExpectedFile));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Log_EveryLevel_FileBytesAndConsoleEntriesExact(bool consoleListening)
    {
        // The console keeps no capture: a handler is its only listener, or nothing listens at all.
        var received = new List<(string Message, string Trace, LogType Type)>();
        void Handler(string m, string t, LogType type) => received.Add((m, t, type));
        // Traces are switched on for warnings and errors, whose text is checked at the end; plain
        // log entries are expected to have an empty one.
        EngineLog.SetStackTraceMode(LogType.Warning, StackTraceMode.ScriptOnly);
        EngineLog.SetStackTraceMode(LogType.Error, StackTraceMode.ScriptOnly);
        EngineLog.CaptureLimit = 0;
        if (consoleListening)
        {
            EngineLog.MessageReceived += Handler;
        }

        // Frame, seconds and clock change at different points between the calls, so a prefix
        // reused from an earlier line would show up as a mismatch.
        var frame = 42;
        var seconds = 3.5;
        EngineSeams.FrameCount = () => frame;
        EngineSeams.RealtimeSinceStartup = () => seconds;
        try
        {
            Diagnostic.Log("plain");
            Diagnostic.Warn("警告 {0} 日志文件为空");
            Diagnostic.Error("first\r\nsecond\nthird");
            frame = 43;
            // Given an exception with a message, the line holds just that message, here "boom",
            // without type or trace.
            Diagnostic.Error(new InvalidOperationException("boom"));
            seconds = 3.514;
            Diagnostic.Level_Warn("w {0}|{1:D3}", "中文", 7);
            Now = Start.AddSeconds(1);
            Diagnostic.Level_Fatal("fatal {0}", 7);
            Diagnostic.Log(new string('长', 700));
        }
        finally
        {
            // Handler and capture limit live in static state, so they are put back even if a call
            // throws, or later tests would see them.
            EngineLog.MessageReceived -= Handler;
            EngineLog.CaptureLimit = 20000;
        }

        string[] lines =
        [
            FirstLine,
            "[14:03:27][3.50][42]: plain",
            "[14:03:27][3.50][42]: 警告 {0} 日志文件为空",
            "[14:03:27][3.50][42]: first\r\nsecond\nthird",
            "[14:03:27][3.50][43]: boom",
            "[14:03:27][3.51][43]: w 中文|007",
            "[14:03:28][3.51][43]: fatal 7",
            "[14:03:28][3.51][43]: " + new string('长', 700),
        ];
        var expected = string.Concat(lines.Select(l => l + Environment.NewLine));
        // Comparing bytes also proves that the file is UTF-8 without a byte order mark, which a
        // StreamReader would silently skip.
        Assert.Equal(new System.Text.UTF8Encoding(false).GetBytes(expected), File.ReadAllBytes(ExpectedFile));
        if (consoleListening)
        {
            Assert.Equal(lines, received.Select(r => r.Message));
            // Eight entries: the clean-up line, then the seven calls. Level_Fatal reaches the
            // console as an Error.
            Assert.Equal(new[] { LogType.Log, LogType.Log, LogType.Warning, LogType.Error, LogType.Error, LogType.Warning, LogType.Error, LogType.Log }, received.Select(r => r.Type));
            Assert.All(received.Where(r => r.Type != LogType.Log), r => Assert.Contains(nameof(Log_EveryLevel_FileBytesAndConsoleEntriesExact), r.Trace, StringComparison.Ordinal));
            // Index 2 is the Warn call, after the clean-up line and "plain". The trace must begin
            // in the log's own methods, so renaming or inlining them breaks these checks.
            Assert.StartsWith("   at ZORuvav.Diagnostic.Warn(", received[2].Trace, StringComparison.Ordinal);
            Assert.StartsWith("   at ZORuvav.Diagnostic.WriteErrorLine(", received[3].Trace, StringComparison.Ordinal);
            Assert.Equal(string.Empty, received[0].Trace);
        }
    }

    [Fact]
    public void Log_ManyThreadsAtOnce_EveryLineWholeInFile()
    {
        EngineSeams.IsMainThread = () => false;
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                Diagnostic.Log($"t{t}-line{i}-" + new string('z', 300));
            }
        })).ToList();
        // Written before the threads start, so the clean-up line and the opening of the file are
        // already done when they compete.
        Diagnostic.Log("first");

        threads.ForEach(t => t.Start());
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(30))));

        var lines = ReadLines(ExpectedFile).Where(l => l.Contains("-line", StringComparison.Ordinal)).ToList();
        // Four threads with 200 lines each make 800. The pattern is anchored at both ends, so a
        // line cut short or mixed with another fails it. No startup time is set here, and the
        // seconds are expected as 0.00.
        Assert.Equal(800, lines.Count);
        Assert.All(lines, l => Assert.Matches(@"^\[14:03:27\]\[0\.00\]\[Thread<\d+>\]: t\d-line\d+-z{300}$", l));
    }

    [Fact]
    public void WriteLog_FirstLine_KeepsThreeNewestDayFoldersAndAddsToday()
    {
        Directory.CreateDirectory(LogFolder);
        var names = new[] { "2024_03_01", "2024_03_02", "2024_03_03", "2024_03_04", "2024_03_05" };
        for (var i = 0; i < names.Length; i++)
        {
            var folder = LogFolder + names[i];
            Directory.CreateDirectory(folder);
            File.WriteAllText(folder + "/old.log", "x");
            Directory.SetCreationTime(folder, new DateTime(2024, 3, 1 + i, 8, 0, 0, DateTimeKind.Local));
        }

        // The creation order, not the name, decides: the folder named 01 is made the newest.
        Directory.SetCreationTime(LogFolder + names[0], new DateTime(2024, 3, 8, 8, 0, 0, DateTimeKind.Local));

        Diagnostic.Log("first");

        var left = Directory.GetDirectories(LogFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // By creation time the newest are 01 (8 March), 05 and 04, so 02 and 03 are deleted.
        // Today's folder comes on top of those three.
        Assert.Equal(new[] { "2024_03_01", "2024_03_04", "2024_03_05", "2024_03_09" }, left);
    }

    [Fact]
    public void WriteLog_TodaysFolderOlderThanItsSiblings_IsKept()
    {
        // Folders copied in later carry newer times than the one another run of today writes into.
        Directory.CreateDirectory(DayFolder);
        File.WriteAllText(DayFolder + "/2024_03_09_08_00_00.log", "earlier run of today");
        Directory.SetCreationTime(DayFolder, new DateTime(2024, 3, 9, 8, 0, 0, DateTimeKind.Local));
        for (var i = 0; i < 4; i++)
        {
            Directory.CreateDirectory(LogFolder + "copied_" + i);
            Directory.SetCreationTime(LogFolder + "copied_" + i, new DateTime(2024, 3, 9, 10 + i, 0, 0, DateTimeKind.Local));
        }

        Diagnostic.Log("first");

        var left = Directory.GetDirectories(LogFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // Today's folder is the oldest of the five, yet it stays and does not use up one of the
        // three places: copied_0, the oldest of the others, is the one deleted.
        Assert.Equal(new[] { "2024_03_09", "copied_1", "copied_2", "copied_3" }, left);
        Assert.True(File.Exists(DayFolder + "/2024_03_09_08_00_00.log"));
    }

    [Fact]
    public void WriteLog_FileCannotBeWritten_ReportedOnceUntilALineGetsThrough()
    {
        // A folder where the file belongs: every line fails to open it (lines of other threads too).
        Directory.CreateDirectory(DayFolder + "/blocked.log");
        Diagnostic.CurrentFilePath = DayFolder + "/blocked.log";
        // Drops what was captured so far, because the test counts error entries of any text.
        EngineLog.ClearCaptured();

        Diagnostic.Log("lost-1");
        Diagnostic.Log("lost-2");
        Diagnostic.Log("lost-3");
        int whileBlocked = EngineLog.Captured().Count(e => e.Type == LogType.Error);
        Diagnostic.CurrentFilePath = DayFolder + "/open.log";
        Diagnostic.Log("through");
        // The log keeps its file open between lines, so it is closed here to make the next line
        // open the blocked path.
        Diagnostic.CloseLogFile();
        Diagnostic.CurrentFilePath = DayFolder + "/blocked.log";
        Diagnostic.Log("lost-4");

        Assert.Equal(1, whileBlocked);
        Assert.Contains("through", ReadAll(DayFolder + "/open.log"), StringComparison.Ordinal);
        // One report for lost-1 to lost-3 and a second for lost-4, since the successful line in
        // between ended the first run of failures.
        Assert.Equal(2, EngineLog.Captured().Count(e => e.Type == LogType.Error));
    }

    [Fact]
    public void WriteLog_CleanUp_RunsOncePerProcess()
    {
        Diagnostic.Log("first");
        for (var day = 1; day <= 4; day++)
        {
            Directory.CreateDirectory(LogFolder + "2024_02_0" + day);
        }

        Diagnostic.Log("second");

        // Four old folders plus today's make 5. A second clean-up would have kept three of the old
        // ones, leaving 4.
        Assert.Equal(5, Directory.GetDirectories(LogFolder).Length);
        Assert.Single(ReadLines(ExpectedFile), l => l.Contains("SearchAndDeleteOutDateLogFile", StringComparison.Ordinal));
    }

    /// <summary>
    /// The limit is 50 * 1024 * 1024 = 52,428,800 bytes. A file of exactly that size is still
    /// appended to, and one byte more starts a new file.
    /// </summary>
    [Theory]
    [InlineData(52428800L, false)]
    [InlineData(52428801L, true)]
    public void WriteLog_ReopenAfterClose_MovesToNewFileOnlyAboveSizeLimit(long size, bool expectNewFile)
    {
        Diagnostic.Log("one");
        Diagnostic.CloseLogFile();
        // Opened without write sharing, which works because the log has closed the file. SetLength
        // reaches the size without writing that much data.
        using (var stream = new FileStream(ExpectedFile, FileMode.Open, FileAccess.Write))
        {
            stream.SetLength(size);
        }

        // Five seconds on, a new file gets a name ending in 32 instead of 27, so it cannot be
        // confused with the old one.
        Now = Start.AddSeconds(5);
        Diagnostic.Log("two");

        var newFile = LogFolder + "2024_03_09/2024_03_09_14_03_32.log";
        if (expectNewFile)
        {
            Assert.Equal(newFile, Diagnostic.CurrentFilePath);
            Assert.Equal(size, new FileInfo(ExpectedFile).Length);
            // The new file has no clean-up line, as the clean-up already ran with "one".
            Assert.Equal(new[] { "[14:03:32][3.50][42]: two", string.Empty }, ReadLines(newFile));
        }
        else
        {
            Assert.Equal(ExpectedFile, Diagnostic.CurrentFilePath);
            Assert.True(new FileInfo(ExpectedFile).Length > size);
            Assert.False(File.Exists(newFile));
        }
    }

    [Fact]
    public void WriteLog_FileKeptOpen_GrowsPastLimitWithoutRollOver()
    {
        Diagnostic.Log("one");
        // Unlike in the reopen test, the log still holds the file, so write sharing is required.
        // Size is checked when a file is opened, so "two" stays in the oversized one.
        using (var stream = new FileStream(ExpectedFile, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        {
            stream.SetLength(52428801);
        }

        Now = Start.AddSeconds(5);
        Diagnostic.Log("two");

        Assert.Equal(ExpectedFile, Diagnostic.CurrentFilePath);
    }

    [Fact]
    public void WriteLog_OpenFileDeleted_MadeAgainAtTheNextCheck()
    {
        Diagnostic.Log("one");
        File.Delete(ExpectedFile);
        // With an interval of 0 the next line looks for the file without any wait. The setting is
        // static, hence the finally that restores 1000.
        Diagnostic.VanishCheckIntervalMilliseconds = 0;
        try
        {
            Diagnostic.Log("two");
        }
        finally
        {
            Diagnostic.VanishCheckIntervalMilliseconds = 1000;
        }

        // The file is made afresh, so "one" and the clean-up line are gone with the deleted one.
        Assert.Equal(new[] { "[14:03:27][3.50][42]: two", string.Empty }, ReadLines(ExpectedFile));
    }

    // The interval runs on the lines' own clock.
    [Theory]
    [InlineData(500, false)]
    [InlineData(1000, true)]
    [InlineData(-3600000, true)] // a clock set back looks at once
    public void WriteLog_OpenFileDeleted_LookedForOnceTheIntervalPassed(int milliseconds, bool madeAgain)
    {
        Diagnostic.Log("one");
        File.Delete(ExpectedFile);

        // At 500 ms the last look is too recent and the file stays missing; exactly 1000 ms
        // already counts as passed.
        Now = Start.AddMilliseconds(milliseconds);
        Diagnostic.Log("two");

        Assert.Equal(madeAgain, File.Exists(ExpectedFile));
    }

    // Local time going back an hour (summer time ending) looks once and the interval runs again from there,
    // rather than a look at every line until the clock is past the last look.
    [Fact]
    public void WriteLog_ClockSetBack_IntervalRestartsFromThere()
    {
        Diagnostic.Log("one");
        Now = Start.AddHours(-1);
        Diagnostic.Log("two");
        // Deleted after "two", so the look caused by the clock change still found the file.
        File.Delete(ExpectedFile);

        Now = Start.AddHours(-1).AddMilliseconds(500);
        Diagnostic.Log("three");
        // If the interval still counted from 14:03:27, "three" at 13:03:27.5 would look again and
        // make the file.
        Assert.False(File.Exists(ExpectedFile));

        Now = Start.AddHours(-1).AddMilliseconds(1000);
        Diagnostic.Log("four");
        Assert.True(File.Exists(ExpectedFile));
    }

    [Fact]
    public void Error_BeyondAllowance_GoesToConsoleOnly()
    {
        Diagnostic.Log("start");
        // Errors bound for the file lower the count first: err-1, err-2 and err-3 take it from 3
        // to 0 and are written, and err-4 takes it to -1 and is kept out. The call with false does
        // not count, and warnings and plain lines are not limited.
        Diagnostic.SetErrorAllowanceForTests(3);

        Diagnostic.Error("err-1");
        Diagnostic.Error("err-skip", false);
        Diagnostic.Level_Error("err-{0}", 2);
        Diagnostic.Level_Fatal("err-{0}", 3);
        Diagnostic.Error(new InvalidOperationException("err-4"));
        Diagnostic.Warn("warn-after");
        Diagnostic.Level_Log("info-{0}", "after");

        var file = ReadAll(ExpectedFile);
        Assert.Contains("err-1", file, StringComparison.Ordinal);
        Assert.Contains("err-2", file, StringComparison.Ordinal);
        Assert.Contains("err-3", file, StringComparison.Ordinal);
        Assert.DoesNotContain("err-4", file, StringComparison.Ordinal);
        Assert.DoesNotContain("err-skip", file, StringComparison.Ordinal);
        Assert.Contains("warn-after", file, StringComparison.Ordinal);
        Assert.Contains("info-after", file, StringComparison.Ordinal);
        Assert.Equal(-1, Diagnostic.MaxErrorCount);
        Assert.Contains(Console("err-4"), e => e.Type == LogType.Error);
    }

    [Fact]
    public void Error_WithoutFileFlag_DoesNotLowerAllowance()
    {
        Diagnostic.Error("console only", false);

        Assert.Equal(10000, Diagnostic.MaxErrorCount);
        // A console-only error does not set up the file side either: no folder is created.
        Assert.False(Directory.Exists(LogFolder));
    }

    [Fact]
    public void Error_ExceptionWithEmptyMessage_UsesFullText()
    {
        var ex = new EmptyMessageException();

        Diagnostic.Error(ex, false);

        // With no message to show, the line falls back to the exception's ToString text, which at
        // least names its type.
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message == "[14:03:27][3.50][42]: " + ex);
    }

    [Fact]
    public void WriteLog_FolderCannotBeMade_EndsFileLoggingForProcess()
    {
        var blocker = Root + "/blocker";
        // A plain file sits where a parent folder is needed, so creating the log folder must fail.
        File.WriteAllText(blocker, "file, not folder");
        Diagnostic.LogFileName = blocker + "/log/";

        Diagnostic.Log("lost-line");
        Diagnostic.LogFileName = LogFolder;
        Diagnostic.Log("after-failure");

        Assert.Single(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.StartsWith("WriteLog error:", StringComparison.Ordinal) && e.Message.Contains(blocker, StringComparison.Ordinal));
        // The path is valid again, but no folder appears: a folder failure ends file logging for
        // good, unlike a file that cannot be opened, which is tried again.
        Assert.False(Directory.Exists(LogFolder));
        Assert.Contains(Console("after-failure"), e => e.Type == LogType.Log);
    }

    [Fact]
    public void Shutdown_ThenLog_ConsoleOnly()
    {
        Diagnostic.Log("before");
        Diagnostic.Shutdown();
        Diagnostic.Log("after-shutdown");

        Assert.DoesNotContain("after-shutdown", ReadAll(ExpectedFile), StringComparison.Ordinal);
        // Exactly one console entry, so the line is neither lost nor doubled after the shutdown.
        Assert.Single(Console("after-shutdown"));
    }

    [Fact]
    public void Log_LoggerSwitchedOff_WritesNothing()
    {
        EngineLog.Enabled = false;
        try
        {
            Diagnostic.Log("silent");
            Diagnostic.Level_Error("silent {0}", 1);
            Diagnostic.Level_Assert(false, "silent");
        }
        finally
        {
            EngineLog.Enabled = true;
        }

        Assert.False(Directory.Exists(LogFolder));
        // A switched-off logger returns before counting, so the error leaves the allowance at its
        // reset value of 10000.
        Assert.Equal(10000, Diagnostic.MaxErrorCount);
        Assert.Empty(Console("silent"));
    }

    [Fact]
    public void Level_Assert_FalseCondition_BareConsoleErrorNeverFile()
    {
        Diagnostic.Log("start");

        Diagnostic.Level_Assert(false, "assert-text");
        Diagnostic.Level_Assert(true, "assert-held");
        Diagnostic.Level_Assert(false, "assert-{0}", "fmt");

        // The exact match shows that assert texts carry no time prefix. "start" opened the file
        // beforehand, so their absence from it is not due to a missing file.
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message == "assert-text");
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message == "assert-fmt");
        Assert.Empty(Console("assert-held"));
        Assert.DoesNotContain("assert", ReadAll(ExpectedFile), StringComparison.Ordinal);
    }

    [Fact]
    public void CloseAndResetLogFile_ChoosesFileNamedAfterNow()
    {
        Diagnostic.Log("one");
        Now = Start.AddMinutes(1);

        Diagnostic.CloseAndResetLogFile();
        Diagnostic.Log("two");

        Assert.Equal(LogFolder + "2024_03_09/2024_03_09_14_04_27.log", Diagnostic.CurrentFilePath);
        // The close makes the log pick a name from the current clock, although the old file is far
        // below the size limit.
        Assert.Equal(new[] { "[14:04:27][3.50][42]: two", string.Empty }, ReadLines(Diagnostic.CurrentFilePath!));
    }

    [Fact]
    public void SearchNewestDateLogFile_FewerFoldersThanAsked_ReturnsAllNewestFirst()
    {
        var names = new[] { "b", "d", "a", "c" };
        for (var i = 0; i < names.Length; i++)
        {
            Directory.CreateDirectory(LogFolder + names[i]);
            // Times fall by one day per name, so the expected order b, d, a, c cannot come from
            // sorting by name. Asking for 10 folders returns the four there are.
            Directory.SetCreationTime(LogFolder + names[i], Start.AddDays(-i));
        }

        var found = Diagnostic.SearchNewestDateLogFile(10).Select(Path.GetFileName);

        Assert.Equal(names, found);
    }

    [Fact]
    public void ReportError_WithSubscriber_PassesBothTexts()
    {
        (string, string)? seen = null;
        Diagnostic.NotifyErrorReport += (e, m) => seen = (e, m);

        Diagnostic.ReportError("err", "msg");

        Assert.Equal(("err", "msg"), seen);
    }

    [Fact]
    public void ClientNow_FixedClock_MillisecondsSinceEpoch()
    {
        EngineSeams.UtcNow = () => new DateTime(1970, 1, 2, 0, 0, 1, 500, DateTimeKind.Utc);

        // One day is 86,400,000 ms; adding 1,000 and 500 gives 86,401,500.
        Assert.Equal(86401500L, Diagnostic.ClientNow());
    }

    private sealed class EmptyMessageException : Exception
    {
        /// <summary>
        /// Overridden because an exception made without a message would otherwise supply a default
        /// text.
        /// </summary>
        public override string Message => string.Empty;
    }
}
