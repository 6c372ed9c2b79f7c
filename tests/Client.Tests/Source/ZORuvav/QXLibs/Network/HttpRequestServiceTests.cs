/*
 * Drives the HTTP request service through real requests to the in-process dev server, or through a
 * canned transport where the answer must have an exact odd shape. A test starts a request on the
 * fixture's component, runs frames until a callback has stored something, then compares the
 * callbacks, the server's records and the captured log. Log lines carry a request number, so tests
 * read RequestID before sending and count on from it. The fixture resets the static service,
 * preferences and transport around each test.
 */
using System.Text;
using DevServer;
using Engine;
using ZORuvav;

namespace Client.Tests.Network;

/// <summary>
/// The service, preferences, log and transport are static, so these tests must not overlap with
/// others that use the engine.
/// </summary>
[Collection(SerialEngineCollection.Name)]
public sealed class HttpRequestServiceTests : HostFixture
{
    [Fact]
    public void PostRequestNew_EnvelopeAnswer_CallbackGetsRebuiltTextAndNumberedLines()
    {
        const string Form = "{\"name\":\"小明\",\"n\":3}";
        string url = Url("/api/echo");
        string? answer = null;
        // Read before the send: this is the number the coming request will take.
        int n = HttpRequestService.RequestID;

        HttpRequestService.HttpPostRequestNew(url, Form, a => answer = a, behaviour: Behaviour);
        RunUntil(() => answer is not null);

        // The envelope is rebuilt around the decoded data, with the Chinese text kept as it is and
        // not escaped.
        Assert.Equal("{\"code\":200,\"data\":{\"name\":\"小明\",\"n\":3}}", answer);
        RecordedRequest sent = Assert.Single(Server.Records.ForPath("/api/echo"));
        // On the wire the form is encoded with the shared key; the echo comes back readable only
        // because both sides hold the same one.
        Assert.Equal(CustomParamTool.encode(Form, Key), sent.Body);
        Assert.Equal("application/json", sent.Header("Content-Type"));
        // The fixture emptied the preferences, so there is no login token to send.
        Assert.Null(sent.Header("token"));
        Assert.Single(Warnings("[HttpRequest Send #" + n + "] PostRequest:" + url));
        Assert.Single(Warnings("[HttpRequest Receive #" + n + "] Length[" + Server.Records.ForPath("/api/echo").Count));
        Assert.Single(Warnings("[HttpRequest respone #" + n + "] url[" + url + "] Msg:" + answer));
        Assert.True(File.Exists(Directory.GetFiles(DayFolder).Single()));
        Assert.Contains("[HttpRequest respone #" + n + "]", ReadAll(Directory.GetFiles(DayFolder).Single()), StringComparison.Ordinal);
    }

    [Fact]
    public void PostRequestNew_DataNotJson_DataIsNullAndOneJsonDataToolLine()
    {
        string? answer = null;

        HttpRequestService.HttpPostRequestNew(Url("/api/echo"), "plain words", a => answer = a, behaviour: Behaviour);
        RunUntil(() => answer is not null);

        // Data that decodes to something other than JSON does not fail the request: the callback
        // still runs, with null in its place.
        Assert.Equal("{\"code\":200,\"data\":null}", answer);
        Assert.Single(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.Contains("JsonDataTool:plain words:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Retries_EveryAttemptFails_RPlusOneAttemptsAndOnlyTheLastCallsBack(int retries)
    {
        // Without Once the fault stays in force, so the retries fail as well.
        Server.Faults.Add(new FaultRule { Path = "/api/echo", StatusCode = 500 });
        string url = Url("/api/echo");
        var calls = new List<string>();
        int n = HttpRequestService.RequestID;

        HttpRequestService.HttpPostRequestNew(url, "{}", a => calls.Add("callback"), retries, e => calls.Add("error:" + e), Behaviour, webRequestCallBack: r => calls.Add("request:" + r.ResponseCode));
        RunUntil(() => calls.Count >= 2);
        // Two entries end the wait above; the extra time would let a late or repeated callback
        // show up in the exact comparison below.
        RunFor(100);

        Assert.Equal(["request:500", "error:HTTP/1.1 500 Internal Server Error"], calls);
        Assert.Equal(retries + 1, Server.Records.ForPath("/api/echo").Count);
        // Each attempt takes its own number. With retries = 2 and n = 10 the sends are 10, 11 and
        // 12.
        for (int i = 0; i <= retries; i++)
        {
            Assert.Single(Warnings("[HttpRequest Send #" + (n + i) + "] PostRequest:" + url));
        }

        List<string> retryLines = Warnings("] retry:");
        Assert.Equal(retries, retryLines.Count);
        // The line counts down the retries left and carries the number of the attempt that failed.
        // For n = 10 and two retries: #10 with retry:2, then #11 with retry:1. Attempt 12 has none
        // left and logs the error line instead.
        for (int i = 0; i < retries; i++)
        {
            Assert.EndsWith("[HttpRequest #" + (n + i) + "] retry:" + (retries - i) + " ERROR:HTTP/1.1 500 Internal Server Error @" + url, retryLines[i], StringComparison.Ordinal);
        }

        Assert.Single(Warnings("[HttpRequest #" + (n + retries) + "] error:HTTP/1.1 500 Internal Server Error"));
    }

    [Fact]
    public void GetRequest_FailsThenSucceeds_RetryLineWithoutAddressAndAnswerOnce()
    {
        File.WriteAllText(Path.Combine(ServerRoot, "hello.txt"), "hello");
        // Once limits the fault to the first attempt, so the single retry finds the file.
        Server.Faults.Add(new FaultRule { Path = "/hello.txt", StatusCode = 503, Once = true });
        var answers = new List<string>();
        int n = HttpRequestService.RequestID;

        // Both callbacks feed one list, so an error reported alongside the success would break the
        // comparison.
        HttpRequestService.HttpGetRequest(Url("/hello.txt"), answers.Add, 1, answers.Add, Behaviour);
        RunUntil(() => answers.Count > 0);
        RunFor(50);

        Assert.Equal(["hello"], answers);
        string retry = Assert.Single(Warnings("] retry:"));
        // EndsWith pins the missing address: the POST form of this line goes on with @ and the
        // url.
        Assert.EndsWith("[HttpRequest #" + n + "] retry:1 ERROR:HTTP/1.1 503 Service Unavailable", retry, StringComparison.Ordinal);
        Assert.Single(Warnings("[HttpRequest Receive #" + (n + 1) + "] Msg:hello"));
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(true, "secret-token-123")]
    [InlineData(false, "secret-token-123")]
    public void BytePosts_BodyHeadersAndAnswer_GoToTheScriptHandler(bool encoded, string token)
    {
        if (token.Length > 0)
        {
            Prefs.SetString("LOGIN_TOKEN", token);
        }

        byte[] body = [1, 2, 3, 250, 0, 7];
        string path = encoded ? "/api/proto/echo" : "/api/proto/rawecho";
        // Fails the test if the service calls it directly; it should only be passed along to
        // DeserializeData.
        Action<string> callback = _ => Assert.Fail("the byte POSTs leave their callback to the script layer");
        (byte[] Bytes, Action<string>? Callback, string Text)? handed = null;
        HttpRequestService.DeserializeData = (bytes, cb, text) => handed = (bytes, cb, text);
        int n = HttpRequestService.RequestID;

        if (encoded)
        {
            HttpRequestService.HttpPostRequestProto(Url(path), body, callback, behaviour: Behaviour);
        }
        else
        {
            HttpRequestService.HttpPostRequestProtoNOEncode(Url(path), body, callback, behaviour: Behaviour);
        }

        RunUntil(() => handed is not null);

        RecordedRequest sent = Assert.Single(Server.Records.ForPath(path));
        // The two entry points differ in the body they send: one encodes it with the key, the
        // other sends the bytes untouched.
        Assert.Equal(encoded ? CustomParamTool.encodeProto(body, Key) : body, sent.Body);
        Assert.Equal("application/x-protobuf", sent.Header("Content-Type"));
        Assert.Equal(token.Length > 0 ? token : null, sent.Header("token"));
        Assert.Equal(body, handed!.Value.Bytes);
        Assert.Same(callback, handed.Value.Callback);
        // Length[6] is the size of the decoded body. Only the encoded variant writes this line.
        Assert.Equal(encoded ? 1 : 0, Warnings("[HttpRequest Receive #" + n + "] Length[6] url:").Count);
        // The login token goes into a header but must not appear in the log, whatever the level.
        Assert.DoesNotContain(EngineLog.Captured(), e => e.Message.Contains("secret-token", StringComparison.Ordinal));
    }

    [Fact]
    public void HostDestroyedMidRequest_NothingIsCalled()
    {
        Server.Faults.Add(new FaultRule { Path = "/api/echo", DelayMs = 300 });
        var calls = new List<string>();

        // Allows three retries and records all three callbacks, so any sign of the routine living
        // on would be seen.
        HttpRequestService.HttpPostRequestNew(Url("/api/echo"), "{}", calls.Add, 3, calls.Add, Behaviour, webRequestCallBack: _ => calls.Add("request"));
        // No frame may run before the host goes: the headless host waits out a request before each frame.
        Assert.True(SpinWait.SpinUntil(() => Server.Records.ForPath("/api/echo").Count == 1, TimeSpan.FromSeconds(15)));
        EngineObject.DestroyImmediate(HostObject);
        // Longer than the 300 ms delay, so the answer has time to arrive with nobody left to take
        // it.
        RunFor(500);

        Assert.Empty(calls);
        Assert.Empty(Warnings("[HttpRequest Receive #"));
        Assert.Single(Server.Records.ForPath("/api/echo"));
    }

    [Fact]
    public void Starter_HostDestroyed_RunsOnFallbackHost()
    {
        // Sits on its own scene object, so it outlives the destroyed host and can run the routine.
        var fallback = new SceneObject("fallback").AddComponent<TestHost>();
        HttpRequestService.FallbackHost = () => fallback;
        EngineObject.DestroyImmediate(HostObject);
        string? answer = null;

        HttpRequestService.HttpPostRequestNew(Url("/api/echo"), "[1]", a => answer = a, behaviour: Behaviour);
        RunUntil(() => answer is not null);

        Assert.Equal("{\"code\":200,\"data\":[1]}", answer);
    }

    [Fact]
    public void GetRequestTexture_PngFile_CallbackGetsDecodedTexture()
    {
        var source = new Texture2D(3, 2);
        File.WriteAllBytes(Path.Combine(ServerRoot, "pic.png"), source.EncodeToPng());
        Texture2D? texture = null;
        bool done = false;

        // The method only returns a routine; nothing is sent until a component runs it. The done
        // flag ends the wait even if the texture comes back null.
        Behaviour.StartRoutine(HttpRequestService.GetRequestTexture(Url("/pic.png"), t => (texture, done) = (t, true), 0, null));
        RunUntil(() => done);

        Assert.Equal((3, 2), (texture!.Width, texture.Height));
    }

    /// <summary>
    /// All four parse as JSON but fail as an envelope: an array, a code that is a string, a code
    /// that is not whole, and data that cannot be decoded. The transport answers 200, so the body
    /// alone sends them to the error callback, unchanged.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"code\":\"200\",\"data\":\"\"}")]
    [InlineData("{\"code\":1.5,\"data\":\"\"}")]
    [InlineData("{\"code\":200,\"data\":\"***\"}")]
    public void PostRequestNew_JsonThatIsNoEnvelope_GoesToErrorcallWithTheText(string reply)
    {
        WebRequest.Transport = new CannedTransport(reply);
        var calls = new List<string>();

        Behaviour.StartRoutine(HttpRequestService.PostRequestNew("http://127.0.0.1:1/api", "{}", a => calls.Add("ok:" + a), 0, e => calls.Add("error:" + e)));
        RunUntil(() => calls.Count > 0);

        Assert.Equal(["error:" + reply], calls);
    }

    /// <summary>
    /// Replies that still count as success. Empty text, null, plain words and an envelope without
    /// data pass through as they came. Data that is an object, not encoded text, gives a rebuilt
    /// envelope with null data.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("null", "null")]
    [InlineData("not json", "not json")]
    [InlineData("{\"code\":200}", "{\"code\":200}")]
    [InlineData("{\"code\":200,\"data\":{\"a\":1}}", "{\"code\":200,\"data\":null}")]
    public void PostRequestNew_OtherAnswers_CallbackAsThePartSays(string reply, string expected)
    {
        WebRequest.Transport = new CannedTransport(reply);
        var calls = new List<string>();

        Behaviour.StartRoutine(HttpRequestService.PostRequestNew("http://127.0.0.1:1/api", "{}", calls.Add, 0, e => calls.Add("error:" + e)));
        RunUntil(() => calls.Count > 0);

        Assert.Equal([expected], calls);
        // The respone line belongs to rebuilt envelopes, so only the last row logs it.
        // {"code":200} does not match the prefix, because no data follows the code.
        Assert.Equal(expected.StartsWith("{\"code\":200,\"data\"", StringComparison.Ordinal) ? 1 : 0, Warnings("[HttpRequest respone #").Count);
    }

    /// <summary>
    /// Numbers and strings give their text, including 12345678901, which does not fit an int.
    /// Booleans, objects, a missing member and a root that is no object give an empty string.
    /// </summary>
    [Theory]
    [InlineData("{\"k\":7}", "7")]
    [InlineData("{\"k\":12345678901}", "12345678901")]
    [InlineData("{\"k\":\"text\"}", "text")]
    [InlineData("{\"k\":2.5}", "2.5")]
    [InlineData("{\"k\":true}", "")]
    [InlineData("{\"k\":{\"a\":1}}", "")]
    [InlineData("{\"other\":1}", "")]
    [InlineData("[1]", "")]
    public void getString_MemberKinds_GiveTheirText(string json, string expected)
    {
        Assert.Equal(expected, HttpRequestService.getString(HttpRequestService.getJsonData(json), "k"));
    }

    [Fact]
    public void getString_NullMemberOrNoKey_EmptyAndNullMemberLogged()
    {
        var obj = HttpRequestService.getJsonData("{\"k\":null}");

        Assert.Equal("", HttpRequestService.getString(obj, "k"));
        Assert.Equal("", HttpRequestService.getString(obj, ""));
        Assert.Equal("", HttpRequestService.getString(null, "k"));
        // Two of the calls above ask for k, yet only one line may name it: the null member is
        // logged, the null object is not.
        Assert.Single(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.Contains("JsonDataTool:key:k:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Answers every request with status 200 and the given text at once, so no server is involved
    /// and the address is never contacted.
    /// </summary>
    private sealed class CannedTransport(string body) : IWebTransport
    {
        public Task<WebTransportResponse> SendAsync(WebTransportRequest request, CancellationToken cancellationToken) =>
            Task.FromResult(new WebTransportResponse(200, "OK", new Dictionary<string, string>(), Encoding.UTF8.GetBytes(body)));
    }
}
