using System.Collections;
using Engine;

namespace ZORuvav;

/// <summary>
/// The client's HTTP facility: seven request kinds, each a routine factory (built, not started) and, for
/// six of them, a starter that runs the routine on a host component. A routine sends one request, waits for
/// the answer and the end of the frame, then calls back; a failed attempt waits briefly and runs a new
/// attempt with one retry fewer, so only the last attempt of a chain calls back. Main thread only.
/// </summary>
public static partial class HttpRequestService
{
    static HttpRequestService() => ProcessState.Register(ResetForTests);

    /// <summary>Default time-out in whole seconds of every kind but the bytes GET starter.</summary>
    public const int DefaultTimeOut = 5;

    /// <summary>Time-out of the bytes GET starter by default, in whole seconds.</summary>
    private const int BytesStarterTimeOut = 30;

    /// <summary>Number of the next attempt; each attempt of each kind takes one. Not locked: main thread only.</summary>
    public static int RequestID { get; private set; }

    /// <summary>
    /// Host for routines whose starter got no live component: the system manager. A starter with neither
    /// logs an error and sends nothing. Tests replace it.
    /// </summary>
    internal static Func<Component?>? FallbackHost { get; set; } = DefaultFallbackHost;

    /// <summary>
    /// Receives the answers of the two byte POSTs (answer bytes, the caller's callback, answer text) and
    /// hands them to the script layer (the launcher's <see cref="GameLanch.DeserializeData"/>; tests replace it).
    /// Called unguarded: what it throws ends the routine.
    /// </summary>
    internal static Action<byte[], Action<string>?, string>? DeserializeData { get; set; } = GameLanch.DeserializeData;

    /// <summary>Text GET. The routine calls <paramref name="callback"/> with the answer text.</summary>
    /// <param name="TimeOut">Whole seconds; below 0 sets none.</param>
    public static IEnumerator GetRequest(string url, Action<string>? callback, int retryTimes, Action<string>? errorcall, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        return Attempt(new RequestSpec(Kind.TextGet, url, TimeOut, errorcall, webRequestCallBack) { TextCallback = callback }, retryTimes);
    }

    /// <summary>Bytes GET. The routine calls <paramref name="callback"/> with the answer bytes.</summary>
    public static IEnumerator GetRequestBytes(string url, Action<byte[]>? callback, int retryTimes, Action<string>? errorcall, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        return Attempt(new RequestSpec(Kind.BytesGet, url, TimeOut, errorcall, webRequestCallBack) { BytesCallback = callback }, retryTimes);
    }

    /// <summary>
    /// Texture GET. The routine calls <paramref name="callback"/> with the answer decoded as an image (null
    /// when the answer is no image the engine can read).
    /// </summary>
    public static IEnumerator GetRequestTexture(string url, Action<Texture2D?>? callback, int retryTimes, Action<string>? errorcall, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        return Attempt(new RequestSpec(Kind.TextureGet, url, TimeOut, errorcall, webRequestCallBack) { TextureCallback = callback }, retryTimes);
    }

    /// <summary>Form POST; the form chooses its own content type. The answer text goes to <paramref name="callback"/>.</summary>
    public static IEnumerator PostRequest(string url, WebForm form, Action<string>? callback, int retryTimes, Action<string>? errorcall, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(form);
        return Attempt(new RequestSpec(Kind.FormPost, url, TimeOut, errorcall, webRequestCallBack) { Form = form, TextCallback = callback }, retryTimes);
    }

    /// <summary>
    /// Encoded JSON POST: <paramref name="form"/> goes scrambled as "application/json"; an answer envelope
    /// with "code" and "data" reaches <paramref name="callback"/> rebuilt with "data" decoded.
    /// </summary>
    public static IEnumerator PostRequestNew(string url, string form, Action<string>? callback, int retryTimes, Action<string>? errorcall, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(form);
        return Attempt(new RequestSpec(Kind.JsonPost, url, TimeOut, errorcall, webRequestCallBack) { Text = form, TextCallback = callback }, retryTimes);
    }

    /// <summary>
    /// Encoded byte POST ("application/x-protobuf", the stored login token as "token"). The answer goes to
    /// the script layer's handler together with <paramref name="callback"/>, which this service never calls.
    /// </summary>
    public static IEnumerator PostRequestProto(string url, byte[] body, Action<string>? callback, int retryTimes, Action<string>? errorcall, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(body);
        return Attempt(new RequestSpec(Kind.ProtoPost, url, TimeOut, errorcall, webRequestCallBack) { Body = (byte[])body.Clone(), TextCallback = callback }, retryTimes);
    }

    /// <summary>As <see cref="PostRequestProto"/> with <paramref name="body"/> sent unchanged.</summary>
    public static IEnumerator PostRequestProtoNoEncode(string url, byte[] body, Action<string>? callback, int retryTimes, Action<string>? errorcall, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(body);
        return Attempt(new RequestSpec(Kind.RawPost, url, TimeOut, errorcall, webRequestCallBack) { Body = (byte[])body.Clone(), TextCallback = callback }, retryTimes);
    }

    /// <summary>Starts <see cref="GetRequest"/> on <paramref name="behaviour"/>, or on the default host when it is absent or destroyed.</summary>
    public static void HttpGetRequest(string url, Action<string>? callback, int retryTimes = 0, Action<string>? errorcall = null, Component? behaviour = null, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null) =>
        Start(behaviour, url, GetRequest(url, callback, retryTimes, errorcall, TimeOut, webRequestCallBack));

    /// <summary>Starts <see cref="GetRequestBytes"/>; its time-out defaults to 30 s.</summary>
    public static void HttpGetRequestBytes(string url, Action<byte[]>? callback, int retryTimes = 0, Action<string>? errorcall = null, Component? behaviour = null, int TimeOut = BytesStarterTimeOut, Action<WebRequest>? webRequestCallBack = null) =>
        Start(behaviour, url, GetRequestBytes(url, callback, retryTimes, errorcall, TimeOut, webRequestCallBack));

    /// <summary>Starts <see cref="PostRequest"/>.</summary>
    public static void HttpPostRequest(string url, WebForm form, Action<string>? callback, int retryTimes = 0, Action<string>? errorcall = null, Component? behaviour = null, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null) =>
        Start(behaviour, url, PostRequest(url, form, callback, retryTimes, errorcall, TimeOut, webRequestCallBack));

    /// <summary>Starts <see cref="PostRequestNew"/>.</summary>
    public static void HttpPostRequestNew(string url, string form, Action<string>? callback, int retryTimes = 0, Action<string>? errorcall = null, Component? behaviour = null, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null) =>
        Start(behaviour, url, PostRequestNew(url, form, callback, retryTimes, errorcall, TimeOut, webRequestCallBack));

    /// <summary>Starts <see cref="PostRequestProto"/>.</summary>
    public static void HttpPostRequestProto(string url, byte[] body, Action<string>? callback, int retryTimes = 0, Action<string>? errorcall = null, Component? behaviour = null, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null) =>
        Start(behaviour, url, PostRequestProto(url, body, callback, retryTimes, errorcall, TimeOut, webRequestCallBack));

    /// <summary>Starts <see cref="PostRequestProtoNoEncode"/>.</summary>
    public static void HttpPostRequestProtoNOEncode(string url, byte[] body, Action<string>? callback, int retryTimes = 0, Action<string>? errorcall = null, Component? behaviour = null, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null) =>
        Start(behaviour, url, PostRequestProtoNoEncode(url, body, callback, retryTimes, errorcall, TimeOut, webRequestCallBack));

    /// <summary>
    /// As <see cref="HttpGetRequest"/> with an answer limit: an answer over <paramref name="maxBytes"/> bytes
    /// (announced or received) is a failed attempt, and nothing past the limit is read.
    /// </summary>
    internal static void HttpGetRequestLimited(string url, long maxBytes, Action<string>? callback, int retryTimes, Action<string>? errorcall, Component? behaviour, int TimeOut)
    {
        ArgumentNullException.ThrowIfNull(url);
        Start(behaviour, url, Attempt(new RequestSpec(Kind.TextGet, url, TimeOut, errorcall, null) { TextCallback = callback, MaxBytes = maxBytes }, retryTimes));
    }

    /// <summary>As <see cref="HttpGetRequestBytes"/> with an answer limit, as <see cref="HttpGetRequestLimited"/>.</summary>
    internal static void HttpGetRequestBytesLimited(string url, long maxBytes, Action<byte[]>? callback, int retryTimes, Action<string>? errorcall, Component? behaviour, int TimeOut)
    {
        ArgumentNullException.ThrowIfNull(url);
        Start(behaviour, url, Attempt(new RequestSpec(Kind.BytesGet, url, TimeOut, errorcall, null) { BytesCallback = callback, MaxBytes = maxBytes }, retryTimes));
    }

    /// <summary>As <see cref="GetRequestTexture"/> with an answer limit, as <see cref="HttpGetRequestLimited"/>.</summary>
    internal static IEnumerator GetRequestTextureLimited(string url, long maxBytes, Action<Texture2D?>? callback, int retryTimes, Action<string>? errorcall, int TimeOut, Action<WebRequest>? webRequestCallBack)
    {
        ArgumentNullException.ThrowIfNull(url);
        return Attempt(new RequestSpec(Kind.TextureGet, url, TimeOut, errorcall, webRequestCallBack) { TextureCallback = callback, MaxBytes = maxBytes }, retryTimes);
    }

    private static Component? DefaultFallbackHost() => SystemManager.getInstance();

    /// <summary>Back to the process start state (tests).</summary>
    internal static void ResetForTests()
    {
        RequestID = 0;
        FallbackHost = DefaultFallbackHost;
        DeserializeData = GameLanch.DeserializeData;
    }

    private static void Start(Component? behaviour, string url, IEnumerator routine)
    {
        Component? host = behaviour.Exists() ? behaviour : FallbackHost?.Invoke();
        if (!host.Exists())
        {
            Diagnostic.Error("[HttpRequest] no host to run the request on:" + url);
            return;
        }

        host!.StartRoutine(routine);
    }

    // The launcher's warning: a framework warning that also goes to the file.
    private static void LogWarning(string text) => Diagnostic.Warn(text, true);

    // Request lines copy whole bodies: build them only when they will be written.
    private static bool LogOn => EngineSeams.LoggerEnabled;
}
