/*
 * Runs WebRequest against loopback HTTP servers, temporary local files and a substituted
 * transport, and checks the outcome from both ends: what the caller gets and what the server
 * received. Most tests give LoopbackServer a callback that turns a request into a CannedResponse,
 * or into null to leave it unanswered, then send a request and hand the operation to FinishAsync,
 * which polls it to completion. Transfer failures are read from Error with the data absent, while
 * misuse of the API is expected to throw at the call.
 */
using System.IO.Compression;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Engine;

namespace Engine.Tests.Web;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because a test
/// below swaps the static WebRequest.Transport.
/// </summary>
[Collection("Engine")]
public sealed class WebRequestTests
{
    /// <summary>
    /// The two Chinese characters take three UTF-8 bytes each, so these are 12 bytes for 8
    /// characters and decoding with a wrong charset changes Text.
    /// </summary>
    private static readonly byte[] s_hello = "hello 世界"u8.ToArray();

    /// <summary>
    /// Calls Poll about every 5 ms until the operation reports done, then returns its request for
    /// reading results. It has no deadline of its own, so only a Timeout on the calling test bounds
    /// the wait. An operation that is already done is returned without a Poll.
    /// </summary>
    private static async Task<WebRequest> FinishAsync(WebRequestOperation operation)
    {
        while (!operation.IsDone)
        {
            operation.Poll();
            // Awaiting instead of blocking gives the thread back, so the server can run and
            // xUnit's timeout can take effect.
            await Task.Delay(5);
        }

        return operation.WebRequest;
    }

    [Fact(Timeout = 20000)]
    public async Task Get_LoopbackServer_GivesStatusHeadersAndBody()
    {
        await using var server = new LoopbackServer(_ => new CannedResponse(200, "OK", s_hello, ("X-Answer", "42"), ("Content-Type", "text/plain; charset=utf-8")));
        using var request = WebRequest.Get(server.BaseUrl + "/greeting?x=1");
        request.SetRequestHeader("X-Client", "morvane");

        var done = await FinishAsync(request.SendWebRequest());

        Assert.Null(done.Error);
        Assert.Equal(200, done.ResponseCode);
        // The server sent "X-Answer"; the lower-case name checks that header lookup ignores case.
        Assert.Equal("42", done.GetResponseHeader("x-answer"));
        Assert.Equal("hello 世界", done.Text);
        var received = Assert.Single(server.Received);
        Assert.Equal(("GET", "/greeting?x=1", "morvane"), (received.Method, received.Path, received.Headers["X-Client"]));
    }

    [Fact(Timeout = 20000)]
    public async Task Get_ErrorStatus_ReportsErrorAndKeepsBody()
    {
        await using var server = new LoopbackServer(_ => new CannedResponse(404, "Not Found", "missing"u8.ToArray()));
        using var request = WebRequest.Get(server.BaseUrl + "/x");

        var done = await FinishAsync(request.SendWebRequest());

        // An HTTP error status fills Error with the status line, yet the code and body stay
        // readable, unlike the refused and oversized answers below.
        Assert.Equal("HTTP/1.1 404 Not Found", done.Error);
        Assert.Equal(404, done.ResponseCode);
        Assert.Equal("missing", done.Text);
    }

    [Theory(Timeout = 20000)]
    [InlineData(5, null)]
    [InlineData(6, "Too many redirects")]
    public async Task Get_RedirectChain_FollowsAtMostFive(int hops, string? error)
    {
        // The path is the hop number: "/0" redirects to "/1" and so on until the number reaches
        // hops, which answers 200.
        await using var server = new LoopbackServer(r =>
        {
            int at = int.Parse(r.Path.TrimStart('/'), System.Globalization.CultureInfo.InvariantCulture);
            return at < hops ? new CannedResponse(302, "Found", [], ("Location", "/" + (at + 1))) : new CannedResponse(200, "OK", s_hello);
        });
        using var request = WebRequest.Get(server.BaseUrl + "/0");

        var done = await FinishAsync(request.SendWebRequest());

        Assert.Equal(error is null ? "hello 世界" : null, done.Text);
        if (error is not null)
        {
            Assert.Contains(error, done.Error, StringComparison.Ordinal);
        }

        // The first request plus the redirects followed. With 5 hops, "/0" to "/4" redirect and
        // "/5" answers, six requests; with 6 hops, "/5" redirects as well but is not followed, so
        // the count is again six.
        Assert.Equal(Math.Min(hops, HttpWebTransport.MaxRedirects) + 1, server.Received.Count);
    }

    [Fact(Timeout = 20000)]
    public async Task Get_RedirectToLocalFile_RefusedWithoutReadingIt()
    {
        var path = Path.Combine(Path.GetTempPath(), "webrequest-" + Guid.NewGuid().ToString("N") + ".txt");
        // The file must exist, or the missing data would prove nothing about the refusal.
        await File.WriteAllBytesAsync(path, s_hello);
        try
        {
            await using var server = new LoopbackServer(_ => new CannedResponse(302, "Found", [], ("Location", new Uri(path).AbsoluteUri)));
            using var request = WebRequest.Get(server.BaseUrl + "/config");

            var done = await FinishAsync(request.SendWebRequest());

            Assert.StartsWith("Redirect refused", done.Error, StringComparison.Ordinal);
            Assert.Null(done.Data);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact(Timeout = 20000)]
    public async Task Get_RedirectToAnotherOrigin_DropsTheCallersHeaders()
    {
        // Both servers listen at the same time, so their base URLs differ and the redirect crosses
        // origins although both are local. The target comes first because the other server's
        // callback uses its address.
        await using var target = new LoopbackServer(_ => new CannedResponse(200, "OK", s_hello));
        await using var first = new LoopbackServer(_ => new CannedResponse(307, "Temporary Redirect", [], ("Location", target.BaseUrl + "/there")));
        using var request = WebRequest.Get(first.BaseUrl + "/here");
        request.SetRequestHeader("token", "secret-token");

        var done = await FinishAsync(request.SendWebRequest());

        Assert.Null(done.Error);
        // Seeing the header at the first server shows that the redirect dropped it, not the
        // initial send.
        Assert.Equal("secret-token", Assert.Single(first.Received).Headers["token"]);
        Assert.False(Assert.Single(target.Received).Headers.ContainsKey("token"));
    }

    /// <summary>
    /// 4097 is one byte over the limit set below and 2048 is well within it. Both settings of
    /// Unannounced must end in the same error, which quotes the limit and not the size received.
    /// </summary>
    [Theory(Timeout = 20000)]
    [InlineData(false, 2048, null)]
    [InlineData(false, 4097, "Answer too large: more than 4096 bytes")]
    [InlineData(true, 2048, null)]
    [InlineData(true, 300_000, "Answer too large: more than 4096 bytes")]
    public async Task Get_AnswerOverItsLimit_FailsWithoutData(bool unannounced, int size, string? error)
    {
        await using var server = new LoopbackServer(_ => new CannedResponse(200, "OK", new byte[size]) { Unannounced = unannounced });
        using var request = WebRequest.Get(server.BaseUrl + "/big");
        request.MaxResponseBytes = 4096;

        var done = await FinishAsync(request.SendWebRequest());

        Assert.Equal(error, done.Error);
        Assert.Equal(error is null ? size : null, done.Data?.Length);
    }

    [Theory(Timeout = 20000)]
    [InlineData(2048, null)]
    [InlineData(300_000, "Answer too large: more than 4096 bytes")]
    public async Task Get_CompressedAnswer_DecompressedAndLimitedByItsFullSize(int size, string? error)
    {
        using var packed = new MemoryStream();
        // Closing the gzip stream writes its last block and trailer, so the block must end before
        // packed is read; leaveOpen keeps the memory stream usable afterwards.
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Zeros pack extremely well: even 300,000 of them shrink below 4096 bytes, so only
            // counting the unpacked bytes can trip the limit.
            gzip.Write(new byte[size]);
        }

        await using var server = new LoopbackServer(_ => new CannedResponse(200, "OK", packed.ToArray(), ("Content-Encoding", "gzip")));
        using var request = WebRequest.Get(server.BaseUrl + "/packed");
        request.MaxResponseBytes = 4096;

        var done = await FinishAsync(request.SendWebRequest());

        Assert.Equal(error, done.Error);
        Assert.Equal(error is null ? size : null, done.Data?.Length);
    }

    [Fact]
    public async Task Get_LocalFileOverItsLimit_FailsWithoutReadingIt()
    {
        var path = Path.Combine(Path.GetTempPath(), "webrequest-" + Guid.NewGuid().ToString("N") + ".bin");
        await File.WriteAllBytesAsync(path, new byte[5000]);
        try
        {
            // A plain path without a scheme is read as a local file and obeys the same limit, with
            // the same message, as an HTTP answer.
            using var request = WebRequest.Get(path);
            request.MaxResponseBytes = 4096;

            var done = await FinishAsync(request.SendWebRequest());

            Assert.Equal("Answer too large: more than 4096 bytes", done.Error);
            Assert.Null(done.Data);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact(Timeout = 20000)]
    public async Task PostRaw_BodyAndContentType_ArriveUnchanged()
    {
        await using var server = new LoopbackServer(_ => new CannedResponse(200, "OK", []));
        // 0 and 255 would not survive a detour through text, since 255 is never valid in UTF-8.
        var body = new byte[] { 0, 1, 2, 255 };
        using var request = WebRequest.Post(server.BaseUrl + "/api", body, "application/octet-stream");
        // An explicit Content-Type header wins over the content type given to Post.
        request.SetRequestHeader("Content-Type", "application/x-protobuf");
        request.SetRequestHeader("token", "abc");
        request.Timeout = 5;

        var done = await FinishAsync(request.SendWebRequest());

        Assert.Null(done.Error);
        var received = Assert.Single(server.Received);
        Assert.Equal(body, received.Body);
        Assert.Equal("application/x-protobuf", received.Headers["Content-Type"]);
        Assert.Equal("abc", received.Headers["token"]);
    }

    [Fact(Timeout = 20000)]
    public async Task PostForm_TextOnlyOrWithFile_ChoosesEncoding()
    {
        await using var server = new LoopbackServer(_ => new CannedResponse(200, "OK", []));
        var plain = new WebForm();
        plain.AddField("name", "a b&c");
        plain.AddField("n", 3);
        var multi = new WebForm();
        multi.AddField("name", "x");
        multi.AddBinaryData("file", [1, 2, 3], "log.zip", "application/zip");

        using var first = WebRequest.Post(server.BaseUrl + "/f", plain);
        // Finishing the first request before sending the second fixes the order of
        // server.Received, which is indexed below.
        await FinishAsync(first.SendWebRequest());
        using var second = WebRequest.Post(server.BaseUrl + "/f", multi);
        await FinishAsync(second.SendWebRequest());

        Assert.Equal("application/x-www-form-urlencoded", server.Received[0].Headers["Content-Type"]);
        // A space becomes %20, not a plus sign, and the ampersand inside the value is escaped so
        // that it cannot split the field.
        Assert.Equal("name=a%20b%26c&n=3", Encoding.UTF8.GetString(server.Received[0].Body));
        Assert.StartsWith("multipart/form-data; boundary=", server.Received[1].Headers["Content-Type"], StringComparison.Ordinal);
        var text = Encoding.UTF8.GetString(server.Received[1].Body);
        Assert.Contains("name=\"file\"; filename=\"log.zip\"", text, StringComparison.Ordinal);
    }

    [Fact(Timeout = 20000)]
    public async Task Get_ServerNeverAnswers_FailsWithTimeout()
    {
        await using var server = new LoopbackServer(_ => null);
        using var request = WebRequest.Get(server.BaseUrl + "/slow");
        request.Timeout = 1;

        var done = await FinishAsync(request.SendWebRequest());

        Assert.Equal("Request timeout", done.Error);
        // Zero means that no status line arrived.
        Assert.Equal(0, done.ResponseCode);
    }

    [Theory(Timeout = 20000)]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AbortOrDispose_InFlight_CompletesAsAborted(bool dispose)
    {
        await using var server = new LoopbackServer(_ => null);
        var request = WebRequest.Get(server.BaseUrl + "/slow");
        var operation = request.SendWebRequest();
        // Waits until the server has the request, so that the abort hits one in flight. Nothing
        // polls meanwhile, so sending must progress without Poll.
        while (server.Received.Count == 0)
        {
            await Task.Delay(5);
        }

        if (dispose)
        {
            request.Dispose();
            // Dispose has to complete the operation at once, without a Poll; after Abort the test
            // allows polling first.
            Assert.True(operation.IsDone);
        }
        else
        {
            request.Abort();
        }

        var done = await FinishAsync(operation);
        Assert.Equal("Request aborted", done.Error);
        // In the dispose case this is a second call, which must be harmless.
        request.Dispose();
    }

    [Fact(Timeout = 20000)]
    public async Task Get_LocalFileAsPathOrFileUrl_ReadsBytes()
    {
        var path = Path.Combine(Path.GetTempPath(), "webrequest-" + Guid.NewGuid().ToString("N") + ".txt");
        await File.WriteAllBytesAsync(path, s_hello);
        try
        {
            using var byPath = WebRequest.Get(path);
            using var byUrl = WebRequest.Get(new Uri(path).AbsoluteUri);
            using var missing = WebRequest.Get(path + ".missing");

            Assert.Equal(s_hello, (await FinishAsync(byPath.SendWebRequest())).Data);
            Assert.Equal("hello 世界", (await FinishAsync(byUrl.SendWebRequest())).Text);
            Assert.StartsWith("Cannot find file", (await FinishAsync(missing.SendWebRequest())).Error, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact(Timeout = 30000)]
    public async Task Get_SelfSignedHttps_IsRefused()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        // The certificate names the loopback address and is valid today, leaving its self-signed
        // issuer as the reason for refusal.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        using var certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
        await using var server = new LoopbackServer(_ => new CannedResponse(200, "OK", s_hello), certificate);
        using var web = WebRequest.Get(server.BaseUrl + "/secret");

        var done = await FinishAsync(web.SendWebRequest());

        Assert.NotNull(done.Error);
        Assert.Equal(0, done.ResponseCode);
        Assert.Null(done.Data);
        // The connection fails during the TLS handshake, before any HTTP request is sent.
        Assert.Empty(server.Received);
    }

    [Fact(Timeout = 20000)]
    public async Task Transport_Replaced_GetsRequestAndItsAnswerIsUsed()
    {
        var fake = new FakeTransport();
        // The transport is shared by all requests, so it is restored in the finally block even
        // when an assertion fails.
        var saved = WebRequest.Transport;
        WebRequest.Transport = fake;
        try
        {
            using var request = WebRequest.Post("https://api.example.test/login", "{}"u8.ToArray(), "application/json");
            // The handler rejects everything, yet the request succeeds: WebRequest only passes it
            // on, and the fake never consults it.
            request.CertificateHandler = new NeverHandler();

            var done = await FinishAsync(request.SendWebRequest());

            Assert.Equal(201, done.ResponseCode);
            Assert.Equal("application/json", fake.Last!.ContentType);
            Assert.IsType<NeverHandler>(fake.Last.CertificateHandler);
        }
        finally
        {
            WebRequest.Transport = saved;
        }
    }

    [Fact]
    public void SendWebRequest_Twice_Throws()
    {
        using var request = WebRequest.Get("/nonexistent/file");
        // Sending alone locks the request; the operation is neither polled nor awaited before the
        // two calls that must throw.
        request.SendWebRequest();

        Assert.Throws<InvalidOperationException>(() => request.SendWebRequest());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("a", "b"));
    }

    [Fact]
    public void SetRequestHeader_LineBreak_IsRefused()
    {
        using var request = WebRequest.Get("http://127.0.0.1/");

        // The line break would start a second header on the wire, so it is refused when set,
        // before anything is sent.
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("X", "a\r\nInjected: 1"));
    }

    private sealed class NeverHandler : CertificateHandler
    {
        public override bool ValidateCertificate(byte[] certificateData) => false;
    }

    private sealed class FakeTransport : IWebTransport
    {
        public WebTransportRequest? Last { get; private set; }

        /// <summary>
        /// Records the request and answers with a completed task, so no network is touched and the
        /// token is ignored.
        /// </summary>
        public Task<WebTransportResponse> SendAsync(WebTransportRequest request, CancellationToken cancellationToken)
        {
            Last = request;
            return Task.FromResult(new WebTransportResponse(201, "Created", new Dictionary<string, string>(), []));
        }
    }
}
