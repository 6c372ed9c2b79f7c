/*
 * Checks how the dev server misbehaves on demand. A test adds a FaultRule to the inherited Host,
 * directly or by posting JSON to /_admin/faults, then requests the rule's path and compares what
 * the client sees with the injected fault. The rule has to be in place before the request it is
 * meant to hit. Rules that Add itself rejects are tested without a request, and the last test
 * covers the WebSocket route, which needs no rule.
 */
using System.Net;
using System.Text;
using DevServer;

namespace Client.Tests.DevServer;

public class DevServerFaultTests : DevServerTestBase
{
    private const string Path = "/BaseConfig1020300.json";

    [Theory(Timeout = 30000)]
    [InlineData(true, new[] { 503, 200, 200 })]
    [InlineData(false, new[] { 503, 503, 503 })]
    public async Task StatusFault_OnceOrAlways_AnswersInjectedStatus(bool once, int[] expected)
    {
        // A Once rule is used up by its first match, so the answers run 503, 200, 200; without
        // Once it stays and all three are 503.
        Host.Faults.Add(new FaultRule { Path = Path, StatusCode = 503, Once = once });

        var seen = new List<int>();
        for (int i = 0; i < expected.Length; i++)
        {
            using HttpResponseMessage answer = await Http.GetAsync(Path);
            seen.Add((int)answer.StatusCode);
        }

        Assert.Equal(expected, seen);
        // Faulted requests are recorded like normal ones, so the count is 3 in both rows.
        Assert.Equal(expected.Length, Host.Records.ForPath(Path).Count);
    }

    [Fact(Timeout = 30000)]
    public async Task StatusFault_OtherMethod_DoesNotApply()
    {
        // The path matches but the method does not, so the GET passes the rule by.
        Host.Faults.Add(new FaultRule { Path = Path, Method = "POST", StatusCode = 500 });
        using HttpResponseMessage answer = await Http.GetAsync(Path);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
    }

    [Fact(Timeout = 30000)]
    public async Task Faults_Cleared_AnswerNormally()
    {
        Host.Faults.Add(new FaultRule { Path = Path, StatusCode = 404 });
        Host.Faults.Clear();
        using HttpResponseMessage answer = await Http.GetAsync(Path);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
    }

    [Fact(Timeout = 30000)]
    public async Task DelayFault_LongerThanClientWaits_RequestTimesOut()
    {
        // The 60 s delay outlasts both the 300 ms token and the 30 s test limit, so only the
        // client's cancellation can end the wait in time.
        Host.Faults.Add(new FaultRule { Path = Path, DelayMs = 60000 });
        using var wait = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));

        // HttpClient throws TaskCanceledException, a subclass, which ThrowsAsync with its exact
        // type match would reject.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => Http.GetAsync(Path, wait.Token));
    }

    [Fact(Timeout = 30000)]
    public async Task TruncateFault_AnnouncesFullLengthAndDropsConnection()
    {
        Host.Faults.Add(new FaultRule { Path = "/files/big.bin", TruncateAfter = 100, Once = true });

        (string head, byte[] body) = await RawGetAsync("/files/big.bin");

        // The head still promises the full 10000 bytes while only 100 follow. The raw read is
        // needed because HttpClient would throw and hide the partial body.
        Assert.Contains($"Content-Length: {BigFile.Length}", head, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(BigFile[..100], body);
    }

    [Fact(Timeout = 30000)]
    public async Task TruncateFault_HttpClientRead_Fails()
    {
        Host.Faults.Add(new FaultRule { Path = "/files/big.bin", TruncateAfter = 100 });
        await Assert.ThrowsAsync<HttpRequestException>(() => Http.GetByteArrayAsync("/files/big.bin"));
    }

    /// <summary>
    /// A negative position stands for the end of the file: -1 hits index 9999 of the 10000 bytes.
    /// </summary>
    [Theory(Timeout = 30000)]
    [InlineData(0, 0)]
    [InlineData(-1, 9999)]
    [InlineData(5000, 5000)]
    public async Task CorruptFault_FlipsOneByte_RestUnchanged(int at, int flipped)
    {
        Host.Faults.Add(new FaultRule { Path = "/files/big.bin", CorruptByteAt = at, Once = true });

        byte[] body = await Http.GetByteArrayAsync("/files/big.bin");
        // Cloned so that the flip below leaves BigFile intact for the last assertion.
        byte[] expected = (byte[])BigFile.Clone();
        // Every bit of the byte is inverted, for example 5 becomes 250; the cast is needed because
        // ~ yields an int.
        expected[flipped] = (byte)~expected[flipped];

        Assert.Equal(expected, body);
        // The Once rule is spent by the first read, so the second gets the file unchanged.
        Assert.Equal(BigFile, await Http.GetByteArrayAsync("/files/big.bin"));
    }

    [Fact(Timeout = 30000)]
    public async Task CorruptFault_PostedThroughAdmin_Applies()
    {
        using var rule = new StringContent("{\"path\":\"/files/big.bin\",\"corruptByteAt\":-1}", Encoding.UTF8, "application/json");
        using HttpResponseMessage added = await Http.PostAsync("/_admin/faults", rule);

        byte[] body = await Http.GetByteArrayAsync("/files/big.bin");

        Assert.Equal(HttpStatusCode.NoContent, added.StatusCode);
        Assert.Equal((byte)~BigFile[^1], body[^1]);
        Assert.Equal(BigFile[..^1], body[..^1]);
    }

    [Fact(Timeout = 30000)]
    public async Task AdminFaults_PostedRule_AppliesAndBadRuleRefused()
    {
        using var rule = new StringContent("{\"path\":\"" + Path + "\",\"statusCode\":502,\"once\":true}", Encoding.UTF8, "application/json");
        using var noPath = new StringContent("{\"statusCode\":502}", Encoding.UTF8, "application/json");

        using HttpResponseMessage added = await Http.PostAsync("/_admin/faults", rule);
        using HttpResponseMessage refused = await Http.PostAsync("/_admin/faults", noPath);
        using HttpResponseMessage faulted = await Http.GetAsync(Path);

        Assert.Equal(HttpStatusCode.NoContent, added.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.Equal(HttpStatusCode.BadGateway, faulted.StatusCode);
        // Empty for two reasons: the accepted rule was used up by the one GET, and the refused one
        // was never stored.
        Assert.Empty(Host.Faults.Snapshot());
    }

    [Theory]
    [InlineData("relative")]
    [InlineData("/x")]
    public void Add_InvalidNumbers_Throw(string path)
    {
        // Each row breaks one rule only: "relative" lacks the leading slash and has delay 0, while
        // "/x" is a good path with delay -1.
        Assert.Throws<ArgumentException>(() => Host.Faults.Add(new FaultRule { Path = path, DelayMs = path == "/x" ? -1 : 0 }));
    }

    [Fact]
    public void Add_RedirectWithoutA3xxCode_Throws()
    {
        Assert.Throws<ArgumentException>(() => Host.Faults.Add(new FaultRule { Path = Path, RedirectTo = "/x", StatusCode = 200 }));
    }

    [Fact(Timeout = 30000)]
    public async Task RangeFaults_IgnoreRangeAndContentType_WholeFileWithTheInjectedType()
    {
        Host.Faults.Add(new FaultRule { Path = "/files/big.bin", IgnoreRange = true, ContentType = "text/html" });
        using var request = new HttpRequestMessage(HttpMethod.Get, "/files/big.bin");
        request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(10, 19);

        using HttpResponseMessage answer = await Http.SendAsync(request);

        // Without the rule, range 10-19 would give 206 and ten bytes; ignoring it gives 200 and
        // the whole file.
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("text/html", answer.Content.Headers.ContentType?.MediaType);
        Assert.Equal(BigFile, await answer.Content.ReadAsByteArrayAsync());
    }

    [Fact(Timeout = 30000)]
    public async Task WebSocketRoute_PlainGet_Refused()
    {
        using HttpResponseMessage answer = await Http.GetAsync(DevServerHost.WebSocketPath);

        // A GET without the WebSocket upgrade headers gets 400.
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }
}
