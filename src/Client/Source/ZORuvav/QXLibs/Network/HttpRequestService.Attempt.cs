/*
 * Drives HTTP requests as coroutines with a bounded number of retries. A RequestSpec describes the
 * request, Build turns it into a fresh WebRequest for each attempt, and Attempt sends that and
 * reads its error. An empty error leads to Succeed, which hands the answer on according to the
 * Kind; an error leads to a delay and a nested Attempt, or to Fail once no retries are left. The
 * spec's callbacks therefore hear from the last attempt alone, while its request is still
 * undisposed.
 */
using System.Collections;
using Engine;
using zmhotfix.ScriptFrame.Utility;

namespace ZORuvav;

public static partial class HttpRequestService
{
    private const string LoginTokenKey = "LOGIN_TOKEN";

    private static readonly WaitForEndOfFrame s_endOfFrame = new();

    /// <summary>
    /// Label, Build and Succeed all switch on this. A new member without its own cases would be
    /// built as a post of Body, with the protobuf content type, and answered through
    /// DeserializeData.
    /// </summary>
    private enum Kind
    {
        TextGet,
        BytesGet,
        TextureGet,
        FormPost,
        JsonPost,
        ProtoPost,
        RawPost,
    }

    /// <summary>
    /// Waits before a retry, in game-time seconds: 0.2 s with 1 retry left, 0.1 s with 2, 0.05 s with more.
    /// While the network is unreachable it waits 0.5 s, and 0.5 s more when it still is; never over 1 s.
    /// </summary>
    public static IEnumerator WaitForRetryDelay(int retryTimes)
    {
        if (Application.InternetReachability != NetworkReachability.NotReachable)
        {
            // The argument counts retries still left, so the pauses lengthen as a chain nears its
            // end: starting with 3 retries gives 0.05 s, 0.1 s, then 0.2 s.
            yield return new WaitForSeconds(retryTimes switch
            {
                1 => 0.2f,
                2 => 0.1f,
                _ => 0.05f,
            });
            yield break;
        }

        LogWarning("[HttpRequest Network NotReachable] retryTimes:" + retryTimes);
        yield return new WaitForSeconds(0.5f);
        if (Application.InternetReachability != NetworkReachability.NotReachable)
        {
            yield break;
        }

        LogWarning("[HttpRequest Network NotReachable]");
        yield return new WaitForSeconds(0.5f);
    }

    /// <summary>One attempt; on failure with retries left it runs the next attempt nested and calls nothing itself.</summary>
    private static IEnumerator Attempt(RequestSpec spec, int retryTimes)
    {
        // Each attempt takes its own number, so a retry is logged under a different one than the
        // attempt it follows. The counter wraps on overflow instead of throwing.
        int n = RequestID;
        RequestID = unchecked(n + 1);
        if (LogOn)
        {
            LogWarning("[HttpRequest Send #" + n + "] " + Label(spec.Kind) + ":" + spec.Url);
        }

        // Built ahead of the try, so the finally block always has a request to dispose; an
        // exception thrown here ends the attempt without reaching Succeed or Fail.
        WebRequest request = Build(spec);
        try
        {
            yield return request.SendWebRequest();
            yield return s_endOfFrame;
            string? error = request.Error;
            if (string.IsNullOrEmpty(error))
            {
                Succeed(spec, request, n);
                yield break;
            }

            // With retryTimes 2 there are at most three attempts, run with 2, 1 and 0. Zero or a
            // negative value means a failure is reported at once.
            if (retryTimes > 0)
            {
                yield return WaitForRetryDelay(retryTimes);
                bool plainGet = spec.Kind is Kind.TextGet or Kind.BytesGet;
                if (LogOn)
                {
                    LogWarning("[HttpRequest #" + n + "] retry:" + retryTimes + " ERROR:" + error + (plainGet ? string.Empty : " @" + spec.Url));
                }

                // Note: the next attempt runs inside this one so this request is released only after it.
                yield return Attempt(spec, retryTimes - 1);
                // Without this exit the outer attempt would go on to Fail and report an error
                // after the nested attempt had already reported its own outcome.
                yield break;
            }

            if (LogOn)
            {
                LogWarning("[HttpRequest #" + n + "] error:" + error);
            }

            Fail(spec, request, error);
        }
        finally
        {
            // Runs after the callbacks have been invoked, so a receiver of the WebRequest must
            // take what it needs during the call and not keep the object.
            request.Dispose();
        }
    }

    private static string Label(Kind kind) => kind switch
    {
        Kind.TextGet => "GetRequest",
        Kind.BytesGet => "GetRequestBytes",
        Kind.TextureGet => "GetRequestTexture",
        _ => "PostRequest",
    };

    private static WebRequest Build(RequestSpec spec)
    {
        WebRequest request;
        switch (spec.Kind)
        {
            case Kind.TextGet:
            case Kind.BytesGet:
            case Kind.TextureGet:
                request = spec.Kind == Kind.TextureGet ? WebRequest.GetTexture(spec.Url) : WebRequest.Get(spec.Url);
                // A negative TimeOut leaves the request's own default in place for the three GET
                // kinds; zero is still assigned.
                if (spec.TimeOut >= 0)
                {
                    request.Timeout = spec.TimeOut;
                }

                if (spec.Kind == Kind.TextGet)
                {
                    request.CertificateHandler = new CertHandler();
                }

                request.MaxResponseBytes = spec.MaxBytes;
                // Returns early, so the unconditional timeout assignment at the end applies to
                // posts alone.
                return request;
            case Kind.FormPost:
                request = WebRequest.Post(spec.Url, spec.Form!);
                break;
            case Kind.JsonPost:
                // The key has to be in place before encode uses it. As Build runs per attempt, a
                // retry encodes the text again.
                WireKeyLoader.EnsureKey();
                request = WebRequest.Post(spec.Url, CustomParamTool.encode(spec.Text!), "application/json");
                request.SetRequestHeader("Content-Type", "application/json");
                request.CertificateHandler = new CertHandler();
                break;
            default:
                // Shared by ProtoPost and RawPost: the first encodes the body, the second sends it
                // exactly as given.
                byte[] body = spec.Body!;
                if (spec.Kind == Kind.ProtoPost)
                {
                    WireKeyLoader.EnsureKey();
                    body = CustomParamTool.encodeProto(body);
                }

                request = WebRequest.Post(spec.Url, body, "application/x-protobuf");
                request.SetRequestHeader("Content-Type", "application/x-protobuf");

                // The token is a secret: it goes into the header only, never into a log line.
                string token = Prefs.GetString(LoginTokenKey, string.Empty);
                // The token is read anew for each attempt, so a retry picks up one stored in the
                // meantime. With none stored the header is left out.
                if (!string.IsNullOrEmpty(token))
                {
                    request.SetRequestHeader("token", token);
                }

                request.CertificateHandler = new CertHandler();
                break;
        }

        request.Timeout = spec.TimeOut;
        return request;
    }

    private static void Succeed(RequestSpec spec, WebRequest request, int n)
    {
        // Missing text or data becomes an empty value, so the code below can use the length and
        // pass both on without null checks.
        string text = request.Text ?? string.Empty;
        byte[] data = request.Data ?? [];
        switch (spec.Kind)
        {
            case Kind.TextGet:
            case Kind.FormPost:
                if (LogOn)
                {
                    LogWarning("[HttpRequest Receive #" + n + "] Msg:" + LogExcerpt.Of(data, text));
                }

                CallBack(spec.WebRequestCallBack, request);
                CallBack(spec.TextCallback, text);
                break;
            case Kind.BytesGet:
                CallBack(spec.WebRequestCallBack, request);
                CallBack(spec.BytesCallback, data);
                break;
            case Kind.TextureGet:
                CallBack(spec.WebRequestCallBack, request);
                if (spec.TextureCallback is not null)
                {
                    // A result that is not a Texture2D becomes null here, and the callback is
                    // still called with that null.
                    var texture = request.Texture as Texture2D;
                    if (LogOn)
                    {
                        LogWarning("[HttpRequest Receive #" + n + "] texture " + (texture?.Name ?? "null"));
                    }

                    CallBack(spec.TextureCallback, texture);
                }

                break;
            case Kind.JsonPost:
                if (LogOn)
                {
                    LogWarning("[HttpRequest Receive #" + n + "] Length[" + data.Length + "] url:" + spec.Url);
                }

                CallBack(spec.WebRequestCallBack, request);
                // TextCallback is not called here for this kind; the envelope handler receives the
                // whole spec and the text instead.
                HandleEnvelope(spec, text, n);
                break;
            case Kind.ProtoPost:
                CallBack(spec.WebRequestCallBack, request);
                if (LogOn)
                {
                    LogWarning("[HttpRequest Receive #" + n + "] Length[" + data.Length + "] url:" + spec.Url);
                }

                // The text callback is handed over along with the bytes, so it is up to the
                // delegate to call it. While no delegate is set, this step does nothing.
                DeserializeData?.Invoke(data, spec.TextCallback, text);
                break;
            default:
                CallBack(spec.WebRequestCallBack, request);
                DeserializeData?.Invoke(data, spec.TextCallback, text);
                break;
        }
    }

    private static void Fail(RequestSpec spec, WebRequest request, string error)
    {
        // This callback also runs on success, so its receiver has to look at the request's Error
        // to tell the two apart.
        CallBack(spec.WebRequestCallBack, request);
        CallBack(spec.ErrorCall, error);
    }

    private static void CallBack<T>(Action<T>? callback, T value)
    {
        if (callback is not null)
        {
            QXCallback.CallActionWithTryCatch(callback, value);
        }
    }

    /// <summary>What one request chain sends and whom it answers; shared by all its attempts.</summary>
    private sealed class RequestSpec(Kind kind, string url, int timeOut, Action<string>? errorCall, Action<WebRequest>? webRequestCallBack)
    {
        public Kind Kind { get; } = kind;

        public string Url { get; } = url;

        public int TimeOut { get; } = timeOut;

        public Action<string>? ErrorCall { get; } = errorCall;

        public Action<WebRequest>? WebRequestCallBack { get; } = webRequestCallBack;

        /// <summary>
        /// Must be set for FormPost, just as Text must be for JsonPost and Body for ProtoPost and
        /// RawPost; Build reads them without a null check.
        /// </summary>
        public WebForm? Form { get; init; }

        public string? Text { get; init; }

        public byte[]? Body { get; init; }

        public Action<string>? TextCallback { get; init; }

        public Action<byte[]>? BytesCallback { get; init; }

        public Action<Texture2D?>? TextureCallback { get; init; }

        /// <summary>Largest answer taken, in bytes; 0: no limit.</summary>
        public long MaxBytes { get; init; }
    }
}
