/*
 * Exercises the segmented download against a local server that serves f.bin and records each
 * request. A FlagmentManager cuts the file into fragments, DownloadTask workers claim them one at
 * a time on their own threads, and HttpDownloader opens a ranged stream for each. The tests
 * compare the Range headers, the bytes on disk and the events a RecordingListener collects. Saving
 * and resuming progress, redirects, error answers and servers that ignore ranges are covered as
 * well. Tests with faults add their rules to the server before the first request, because the
 * rules decide how it answers.
 */
using DevServer;
using Engine;
using ZORuvav;

namespace Client.Tests.Network;

[Collection(SerialEngineCollection.Name)]
public sealed class SegmentedDownloadTests : HostFixture
{
    /// <summary>
    /// Holds the values 100 to 109, so each position has its own non-zero value and a fragment
    /// written at the wrong offset, or not at all, shows up in the comparison.
    /// </summary>
    private readonly byte[] _source = [.. Enumerable.Range(0, 10).Select(i => (byte)(i + 100))];
    private readonly RecordingListener _listener = new();

    public SegmentedDownloadTests()
    {
        File.WriteAllBytes(Path.Combine(ServerRoot, "f.bin"), _source);
    }

    private string Target => Path.Combine(Root, "out.bin");

    [Fact]
    public void Run_TenBytesInFragmentsOfFour_ThreeRangedGetsAndTheSameBytes()
    {
        var manager = new FlagmentManager(10, 4);
        // Ranges include both ends, as in the HTTP Range header: 10 bytes in fours give 0-3, 4-7
        // and a last fragment of 2 bytes, 8-9.
        Assert.Equal([(0, 4, 0, 3), (1, 4, 4, 7), (2, 2, 8, 9)], manager.flagList.Select(f => (f.mFlagmentIndex, f.mFlagmentSizeTotal, f.mStartRange, f.mEndRange)));

        RunWorkers(new DownloadTask(Url("/f.bin"), Target, manager, _listener, _listener));

        Assert.Equal(["bytes=0-3", "bytes=4-7", "bytes=8-9"], Server.Records.ForPath("/f.bin").Select(r => r.Header("Range")));
        Assert.Equal(_source, File.ReadAllBytes(Target));
        Assert.Equal(manager.getTotalSize(), manager.getDownloadedCount());
        Assert.Single(Console("task over, ready exit!"));
        // The exact order can be asserted because a single worker finishes one fragment before it
        // claims the next.
        Assert.Equal(["task start", "start 0", "end 0", "start 1", "end 1", "start 2", "end 2", "task end"], _listener.Events);
    }

    [Fact]
    public void Run_TwoWorkers_NeverTheSameFragmentAndBothEnd()
    {
        // Replaces the ten-byte file from the constructor. The cast keeps the low byte, so the
        // values repeat every 256 positions.
        File.WriteAllBytes(Path.Combine(ServerRoot, "f.bin"), [.. Enumerable.Range(0, 1000).Select(i => (byte)i)]);
        var manager = new FlagmentManager(1000, 100);

        RunWorkers(new DownloadTask(Url("/f.bin"), Target, manager), new DownloadTask(Url("/f.bin"), Target, manager));

        Assert.Equal(File.ReadAllBytes(Path.Combine(ServerRoot, "f.bin")), File.ReadAllBytes(Target));
        // 1000 bytes in hundreds make ten fragments, so ten different Range headers mean that each
        // fragment was requested.
        Assert.Equal(10, Server.Records.ForPath("/f.bin").Select(r => r.Header("Range")).Distinct().Count());
        Assert.Equal(2, Console("task over, ready exit!").Count());
    }

    [Fact]
    public void FetchNextFlagment_TwoFragments_ThirdClaimFindsNothingAndCloseStopsClaims()
    {
        var manager = new FlagmentManager(8, 4);

        DownFlagment? a = manager.fetchNextFlagment();
        DownFlagment? b = manager.fetchNextFlagment();

        Assert.NotSame(a, b);
        Assert.Null(manager.fetchNextFlagment());
        Assert.Equal(2, manager.getDownloadingFlagmentCount());
        // Fragment a is given back with none of its bytes downloaded before the manager is closed,
        // so the null below is about close and not about both fragments being held.
        manager.releaseFlagment(a);
        manager.close();
        Assert.Null(manager.fetchNextFlagment());
    }

    [Fact]
    public void SerializeThenResume_ThreeOfFourBytesSaved_FileIsByteExactAndOnlyTheLastByteIsAsked()
    {
        var manager = new FlagmentManager(10, 4);
        manager.flagList[0].addDownloadCount(3);
        string progress = Path.Combine(Root, "progress");

        Assert.True(manager.SerializeToFile(progress, 7));

        byte[] bytes = File.ReadAllBytes(progress);
        Assert.Equal(72, bytes.Length);
        // Little-endian ints: a leading 2, the guid 7 and the record count 3, then the first
        // record as index 0, size 4, start 0, end 3 and downloaded 3. The total of 72 is 12 + 3 *
        // 20.
        Assert.Equal(new byte[] { 2, 0, 0, 0, 7, 0, 0, 0, 3, 0, 0, 0, 0, 0, 0, 0, 4, 0, 0, 0, 0, 0, 0, 0, 3, 0, 0, 0, 3, 0, 0, 0 }, bytes[..32]);

        // A total of 0 gives an empty fragment list, so whatever the list holds later came from
        // the progress file.
        var resumed = new FlagmentManager(0, 4);
        // A guid other than the saved one is refused before any record is taken over; the same
        // object can then still load with the right guid.
        Assert.False(resumed.DeserializeFromFile(progress, 8));
        Assert.Single(Console("[ERROR]DeserializeFromFile saved_guid:7 guid:8"));
        Assert.Empty(resumed.flagList);
        Assert.True(resumed.DeserializeFromFile(progress, 7));
        Assert.Single(Console("DeserializeFromFile DownloadCount:3 (30%)"));

        // The progress file holds counts, not content, so the three bytes it claims must already
        // be in the target. The worker continues at start 0 + 3 downloaded, which leaves 3-3 of
        // the first fragment.
        File.WriteAllBytes(Target, [_source[0], _source[1], _source[2]]);
        RunWorkers(new DownloadTask(Url("/f.bin"), Target, resumed));

        Assert.Equal("bytes=3-3", Server.Records.ForPath("/f.bin")[0].Header("Range"));
        Assert.Equal(_source, File.ReadAllBytes(Target));
    }

    // Offsets into a saved 10-byte, 4-byte-fragment file: header 12 bytes, then 20 per record.
    [Theory]
    [InlineData("count beyond the file", 8, 4)]
    [InlineData("gap between records", 40, 5)]
    [InlineData("downloaded over size", 48, 9)]
    [InlineData("negative downloaded", 28, -1)]
    [InlineData("negative start", 20, -1)]
    [InlineData("size not matching range", 16, 3)]
    [InlineData("index out of order", 52, 5)]
    public void DeserializeFromFile_TamperedRecord_FalseLoggedAndNothingAppended(string what, int at, int value)
    {
        var manager = new FlagmentManager(10, 4);
        string progress = Path.Combine(Root, "progress");
        manager.SerializeToFile(progress, 7);
        byte[] bytes = File.ReadAllBytes(progress);
        // Overwrites one int of a valid file, so each case breaks a single rule. Offset 40, for
        // instance, is 12 + 20 + 8, the start of the second record: 5 instead of 4 leaves byte 4
        // in no fragment.
        BitConverter.GetBytes(value).CopyTo(bytes, at);
        File.WriteAllBytes(progress, bytes);
        var resumed = new FlagmentManager(0, 4);

        Assert.False(resumed.DeserializeFromFile(progress, 7), what);
        Assert.Empty(resumed.flagList);
        Assert.Single(Console("[ERROR]DeserializeFromFile path:" + progress + " exception:"));
    }

    [Fact]
    public void Run_ServerIgnoresRanges_NoFragmentTakesTheWholeFileAndTheDownloadNeverEnds()
    {
        // The server now answers a ranged request with the whole file, which fits none of the
        // three fragments.
        Server.Faults.Add(new FaultRule { Path = "/f.bin", IgnoreRange = true });
        var manager = new FlagmentManager(10, 4);
        var task = new DownloadTask(Url("/f.bin"), Target, manager, null, _listener);

        Thread worker = StartWorker(task);
        // Leaves the worker time to be turned away and ask again, which the count of at least 2
        // requests checks. Only close ends its loop, so it has to come before the join.
        Thread.Sleep(1500);
        manager.close();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));

        Assert.Equal(0, manager.getDownloadedCount());
        Assert.True(Server.Records.ForPath("/f.bin").Count >= 2);
        Assert.Contains("Network response is abnormal, please try again!", _listener.Events);
    }

    /// <summary>
    /// One case for each kind of report: 404 from the 4xx class, 500 from the 5xx class, and 600,
    /// which lies outside both and gets the general text.
    /// </summary>
    [Theory]
    [InlineData(404, "Network request exception, please try again!")]
    [InlineData(500, "Server error, please try again!")]
    [InlineData(600, "Network exception, please try again!")]
    public void GetNetStream_ErrorStatus_NoStreamAndItsReport(int status, string report)
    {
        Server.Faults.Add(new FaultRule { Path = "/f.bin", StatusCode = status });

        Assert.Null(new HttpDownloader().getNetStream(Url("/f.bin"), 0, 3, out _, _listener));
        Assert.Equal([report], _listener.Events);
    }

    [Fact]
    public void GetNetStream_TextAnswer_TakenForASignInPage()
    {
        // The status is still a success here; the text content type alone makes the downloader
        // refuse the answer. It reports through notifyWebAuth, seen in the "web auth:" prefix, and
        // not as a download error.
        Server.Faults.Add(new FaultRule { Path = "/f.bin", ContentType = "text/html" });

        Assert.Null(new HttpDownloader().getNetStream(Url("/f.bin"), 0, 3, out _, _listener));
        Assert.Equal(["web auth:The network is abnormal. There may be a page that requires your login authentication. It is recommended that you open the browser to check the status."], _listener.Events);
        Assert.Single(Warnings("The network is abnormal. The authentication page may appear.\r\n<Header 0>: "));
    }

    [Theory]
    [InlineData("file", "", 1)]
    [InlineData("none", "Network exception, please try again!", 0)]
    [InlineData("loop", "Network exception, please try again!", 5)]
    public void GetNetStream_Redirect_FollowedOnlyWithinItsBounds(string target, string report, int followed)
    {
        // "file" leads to the real file in one hop, "none" sends an empty location that cannot be
        // followed, and "loop" points to itself until the downloader gives up after five requests
        // to it.
        string? location = target switch
        {
            "file" => Url("/f.bin"),
            "none" => string.Empty,
            _ => Url("/loop"),
        };
        Server.Faults.Add(new FaultRule { Path = "/start", RedirectTo = location, StatusCode = 307 });
        Server.Faults.Add(new FaultRule { Path = "/loop", RedirectTo = Url("/loop") });

        using Stream? stream = new HttpDownloader().getNetStream(Url("/start"), 4, 7, out HttpResponseMessage? answer, _listener);
        // The caller owns both the stream and the answer. On failure both are null, which a using
        // statement accepts.
        using (answer)
        {
            Assert.Equal(report.Length == 0, stream is not null);
            Assert.Equal(report.Length == 0 ? [] : [report], _listener.Events);
            // The first request to /start is left out of the count, so this is the number of
            // redirects followed.
            Assert.Equal(followed, Server.Records.Snapshot().Count(r => r.Path is "/loop" or "/f.bin"));
            // The range must travel with each hop, otherwise the final server would send the file
            // from its beginning.
            Assert.All(Server.Records.Snapshot(), r => Assert.Equal("bytes=4-7", r.Header("Range")));
        }
    }

    /// <summary>
    /// A step from https down to http gives null, a step up is followed, and a scheme other than
    /// these two is refused. A relative location is resolved against the current address: "../c"
    /// seen from /a/b becomes /c.
    /// </summary>
    [Theory]
    [InlineData("https://h/a", "http://h/b", null)]
    [InlineData("http://h/a", "https://h/b", "https://h/b")]
    [InlineData("http://h/a", "ftp://h/b", null)]
    [InlineData("http://h/a/b", "../c", "http://h/c")]
    public void Redirect_Location_OnlyHttpAndNeverDownFromHttps(string from, string location, string? expected)
    {
        Assert.Equal(expected, HttpDownloader.Redirect(new Uri(from), new Uri(location, UriKind.RelativeOrAbsolute))?.ToString());
    }

    [Fact]
    public void Run_OneFragmentFileAndServerIgnoresRanges_TheWholeFileAnswersIt()
    {
        Server.Faults.Add(new FaultRule { Path = "/f.bin", IgnoreRange = true });
        // A fragment size of 16 exceeds the 10 bytes, so one fragment spans the file and a
        // complete answer holds exactly what was asked for. With several fragments the same server
        // behaviour is rejected.
        var manager = new FlagmentManager(10, 16);

        RunWorkers(new DownloadTask(Url("/f.bin"), Target, manager));

        Assert.Equal(_source, File.ReadAllBytes(Target));
        Assert.Equal(10, new HttpDownloader().getTotalSizeInNetStream(Url("/f.bin"), _listener));
    }

    [Fact]
    public void GetTotalSizeInNetStream_TenByteFile_TotalFromTheContentRange()
    {
        Assert.Equal(10, new HttpDownloader().getTotalSizeInNetStream(Url("/f.bin"), _listener));
        Assert.Equal("bytes=0-", Server.Records.ForPath("/f.bin")[0].Header("Range"));
        Assert.Single(Console("ContentLength:10 RangeSize:10"));
    }

    /// <summary>
    /// A total is returned only for a full "range/total" text. "*" means the server does not know
    /// the total and gives -1, as do a text with nothing before the slash, an empty text and null.
    /// </summary>
    [Theory]
    [InlineData("bytes 0-3/1234", 1234)]
    [InlineData("bytes 0-3/*", -1)]
    [InlineData("/1234", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void GetTotalSizeInRange_Text_TheNumberAfterTheLastSlash(string? range, int expected)
    {
        Assert.Equal(expected, new HttpDownloader().getTotalSizeInRange(range));
        // Only the "*" case is logged; the other failures return -1 silently.
        Assert.Equal(range == "bytes 0-3/*" ? 1 : 0, Console("[ERROR]getTotalSizeInRange:").Count());
    }

    private static Thread StartWorker(DownloadTask task)
    {
        // A background thread cannot keep the test process alive if a worker hangs.
        var thread = new Thread(task.run) { IsBackground = true };
        thread.Start();
        return thread;
    }

    private static void RunWorkers(params DownloadTask[] tasks)
    {
        // The array forces all workers to start before the first join; joining a lazy sequence
        // would run them one after another.
        Thread[] threads = [.. tasks.Select(StartWorker)];
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(20)), "a worker did not end in time"));
    }

    /// <summary>
    /// Takes both listener roles and writes them into one list, so their relative order can be
    /// asserted. The calls come from worker threads while the test thread reads, so access goes
    /// through the lock.
    /// </summary>
    private sealed class RecordingListener : TaskListener, ExceptionListener
    {
        private readonly Lock _lock = new();
        private readonly List<string> _events = [];

        public List<string> Events
        {
            get
            {
                lock (_lock)
                {
                    // Hands out a copy, so an assertion can enumerate it while a worker is still
                    // adding events.
                    return [.. _events];
                }
            }
        }

        public void notifyTaskStart(DownloadTask task) => Add("task start");

        public void notifyFlagmentStart(DownFlagment flagment) => Add("start " + flagment.mFlagmentIndex);

        public void notifyFlagmentEnd(DownFlagment flagment) => Add("end " + flagment.mFlagmentIndex);

        public void notifyTaskEnd(DownloadTask task) => Add("task end");

        public void notifyMemoryFull(int downloadedCount, int totalSize, string des, long space_usable) => Add("memory full");

        public void notifyWebAuth(string des) => Add("web auth:" + des);

        public void notifyDownloadError(int downloadedCount, int totalSize, string des) => Add(des);

        private void Add(string e)
        {
            lock (_lock)
            {
                _events.Add(e);
            }
        }
    }
}
