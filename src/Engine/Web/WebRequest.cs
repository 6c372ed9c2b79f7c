using System.Text;

namespace Engine;

/// <summary>
/// One web request: GET (text, bytes, texture), form POST or raw POST, or a local file read when the
/// address is a plain path or a file:// URL. Configure and send on the main thread; the network work
/// runs on a worker thread and the results become visible when the operation completes on the main
/// thread. Dispose (or <see cref="Abort"/>) cancels.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private static IWebTransport s_transport = HttpWebTransport.Instance;
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly byte[]? _body;
    private readonly string? _contentType;
    private readonly CancellationTokenSource _abort = new();
    private Outcome? _outcome;
    private WebRequestOperation? _operation;
    private Task? _sending;
    private EngineObject? _texture;
    private bool _textureDecoded;
    private string? _localPath;
    private Bundle? _bundle;
    private bool _bundleOpened;
    private bool _disposed;

    private WebRequest(string url, string method, byte[]? body, string? contentType, bool texture)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Method = method;
        _body = body;
        _contentType = contentType;
        IsTextureRequest = texture;
    }

    /// <summary>The network transport for every request; tests replace it. Set before sending.</summary>
    public static IWebTransport Transport
    {
        get => s_transport;
        set => s_transport = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Turns downloaded image bytes into a texture; by default a <see cref="Texture2D"/> read with <see cref="Texture2D.LoadImage"/>.</summary>
    internal static Func<byte[], EngineObject?>? TextureDecoder { get; set; } = DecodeTexture;

    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>True for requests made with <see cref="GetTexture"/>.</summary>
    public bool IsTextureRequest { get; }

    /// <summary>Whole seconds for the whole request; 0 or less: no time-out.</summary>
    public int Timeout { get; set; }

    /// <summary>
    /// Largest answer body taken, in bytes; 0 or less: no limit. A larger answer (announced or received)
    /// fails the request with an "Answer too large" error and no data; nothing past the limit is read.
    /// </summary>
    public long MaxResponseBytes { get; set; }

    /// <summary>A further certificate check for this request (network requests over https).</summary>
    public CertificateHandler? CertificateHandler { get; set; }

    /// <summary>True once the results are in (on the main thread).</summary>
    public bool IsDone { get; private set; }

    /// <summary>
    /// Null on success; otherwise the failure: a transport error (a refused redirect among them),
    /// "Request timeout", "Request aborted", "Answer too large: more than N bytes", or
    /// "HTTP/1.1 CODE REASON" for an error status.
    /// </summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status; 0 when no answer came or for a local file.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Answer headers, case-insensitive names; empty until done.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    /// <summary>The answer body (also for an error status); null when none came.</summary>
    public byte[]? Data { get; private set; }

    /// <summary>The answer body as UTF-8 text; null when none came.</summary>
    public string? Text => Data is null ? null : Encoding.UTF8.GetString(Data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? Data.AsSpan(3) : Data);

    /// <summary>
    /// For texture requests: the answer decoded as an image, made once on first read. Null before the
    /// request succeeded, when the bytes are no image, or when no texture decoder is installed.
    /// </summary>
    public EngineObject? Texture
    {
        get
        {
            if (!_textureDecoded && IsDone && Error is null && Data is not null && TextureDecoder is { } decode)
            {
                _textureDecoded = true;
                _texture = decode(Data);
            }

            return _texture;
        }
    }

    /// <summary>
    /// For a local file read: the data opened as a bundle (entered in the loaded bundles; the reader unloads
    /// it), made once on first read. Null before the read succeeded, for network answers, and for data that
    /// is no bundle.
    /// </summary>
    public Bundle? Bundle
    {
        get
        {
            if (!_bundleOpened && IsDone && Error is null && Data is not null && _localPath is not null)
            {
                _bundleOpened = true;
                _bundle = Bundle.FromData(_localPath, Data);
            }

            return _bundle;
        }
    }

    /// <summary>A GET; the answer is read as bytes and text.</summary>
    public static WebRequest Get(string url) => new(url, "GET", null, null, false);

    /// <summary>A GET whose answer is an image for <see cref="Texture"/>.</summary>
    public static WebRequest GetTexture(string url) => new(url, "GET", null, null, true);

    /// <summary>A POST of a form; the form chooses url-encoded or multipart.</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var (body, contentType) = form.Encode();
        return new WebRequest(url, "POST", body, contentType, false);
    }

    /// <summary>A POST of raw bytes with the given content type (a "Content-Type" header set later wins).</summary>
    public static WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream")
    {
        ArgumentNullException.ThrowIfNull(body);
        return new WebRequest(url, "POST", (byte[])body.Clone(), contentType, false);
    }

    /// <summary>Adds a request header (sending twice adds both).</summary>
    /// <exception cref="InvalidOperationException">The request was already sent.</exception>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.AsSpan().IndexOfAny('\r', '\n') >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
        {
            throw new ArgumentException("header names and values cannot hold line breaks");
        }

        if (_operation is not null)
        {
            throw new InvalidOperationException("headers cannot change after SendWebRequest");
        }

        _headers.Add(new(name, value));
    }

    /// <summary>The value of an answer header, or null.</summary>
    public string? GetResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Starts the request. Main thread; once per request.</summary>
    /// <exception cref="InvalidOperationException">Already sent.</exception>
    /// <exception cref="ObjectDisposedException">Disposed.</exception>
    public WebRequestOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_operation is not null)
        {
            throw new InvalidOperationException("a web request is sent once");
        }

        _operation = new WebRequestOperation(this);
        if (!IsNetworkAddress(Url, out var address))
        {
            // Local files (the packaged streaming assets among them) are read at once; the answer still
            // arrives at the next poll, so frame-stepped hosts see it one frame later, never at random.
            _outcome = ReadLocal(address, MaxResponseBytes);
            _sending = Task.CompletedTask;
            return _operation;
        }

        IsNetworkSend = true;
        var token = _abort.Token;
        int timeout = Timeout;
        long limit = MaxResponseBytes;
        // RunAsync turns every failure into the outcome, so this task never faults.
        _sending = Task.Run(() => RunAsync(address!, token, timeout, limit), CancellationToken.None);
        return _operation;
    }

    /// <summary>Cancels a request in flight; it completes with the error "Request aborted" at the next poll.</summary>
    public void Abort()
    {
        if (!_disposed)
        {
            _abort.Cancel();
        }
    }

    /// <summary>Cancels the request if still running and releases it.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Abort();
        _disposed = true;
        if (_operation is not null && !_operation.IsDone)
        {
            Volatile.Write(ref _outcome, _outcome ?? new Outcome("Request aborted", 0, null, null));
            _operation.Poll();
        }
    }

    /// <summary>The send in flight; null before <see cref="SendWebRequest"/>. Never faults.</summary>
    internal Task? Sending => _sending;

    /// <summary>True when the send goes over the network (not a local file read).</summary>
    internal bool IsNetworkSend { get; private set; }

    /// <summary>Moves a finished outcome into the public results; main thread.</summary>
    internal bool TryFinish()
    {
        var outcome = Volatile.Read(ref _outcome);
        if (outcome is null)
        {
            return false;
        }

        Error = outcome.Error;
        ResponseCode = outcome.Code;
        ResponseHeaders = outcome.Headers ?? new Dictionary<string, string>();
        Data = outcome.Data;
        IsDone = true;
        return true;
    }

    private static Texture2D? DecodeTexture(byte[] bytes)
    {
        var texture = new Texture2D(1, 1);
        return texture.LoadImage(bytes) ? texture : null;
    }

    private static bool IsNetworkAddress(string url, out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The error of an answer over <paramref name="limit"/> bytes.</summary>
    internal static string TooLarge(long limit) => "Answer too large: more than " + limit + " bytes";

    private Outcome ReadLocal(Uri? uri, long limit)
    {
        if (uri is not null && !uri.IsFile && !Path.IsPathRooted(Url))
        {
            return new Outcome("Unsupported protocol: " + uri.Scheme, 0, null, null);
        }

        if (Method != "GET")
        {
            return new Outcome("Local files can only be read", 0, null, null);
        }

        var path = LocalPath(Url)!;
        try
        {
            if (!File.Exists(path))
            {
                return new Outcome("Cannot find file: " + path, 0, null, null);
            }

            if (limit > 0 && new FileInfo(path).Length > limit)
            {
                return new Outcome(TooLarge(limit), 0, null, null);
            }

            var outcome = new Outcome(null, 0, null, File.ReadAllBytes(path));
            _localPath = path;
            return outcome;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Outcome(Describe(e), 0, null, null);
        }
    }

    private static string? LocalPath(string url)
    {
        if (Path.IsPathRooted(url))
        {
            return url;
        }

        if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return uri.IsFile ? uri.LocalPath : null;
        }

        return Path.GetFullPath(url);
    }

    private async Task RunAsync(Uri uri, CancellationToken abort, int timeoutSeconds, long limit)
    {
        // Cancelled by an abort or, past the time-out, by its own timer.
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(abort);
        if (timeoutSeconds > 0)
        {
            cancel.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        }

        Outcome outcome;
        try
        {
            outcome = await SendAsync(uri, cancel.Token, limit).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            outcome = new Outcome("Request aborted", 0, null, null);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            outcome = new Outcome("Request timeout", 0, null, null);
        }
#pragma warning disable CA1031 // Every failure of the send becomes the request's error; nothing may leave it unfinished.
        catch (Exception e)
#pragma warning restore CA1031
        {
            outcome = new Outcome(Describe(e), 0, null, null);
        }

        Interlocked.CompareExchange(ref _outcome, outcome, null);
    }

    private static string Describe(Exception e)
    {
        var message = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            message += " (" + inner.Message + ")";
        }

        return message;
    }

    private async Task<Outcome> SendAsync(Uri uri, CancellationToken token, long limit)
    {
        string? contentType = _contentType;
        foreach (var (name, value) in _headers)
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                contentType = value;
            }
        }

        var request = new WebTransportRequest(Method, uri, _headers.ToArray(), _body, _body is null ? null : contentType, CertificateHandler) { MaxResponseBytes = limit };
        var transport = s_transport;
        var response = await transport.SendAsync(request, token).ConfigureAwait(false);
        if (limit > 0 && response.Body.Length > limit)
        {
            // A transport that does not stop at the limit itself: its answer is still not taken.
            return new Outcome(TooLarge(limit), response.StatusCode, null, null);
        }

        string? error = response.StatusCode >= 400 ? "HTTP/1.1 " + response.StatusCode + " " + response.ReasonPhrase : null;
        // The network transport's map is made for this answer and already case-insensitive; other transports' are copied.
        var headers = transport is HttpWebTransport && response.Headers is Dictionary<string, string> map && ReferenceEquals(map.Comparer, StringComparer.OrdinalIgnoreCase)
            ? map
            : new Dictionary<string, string>(response.Headers, StringComparer.OrdinalIgnoreCase);
        return new Outcome(error, response.StatusCode, headers, response.Body);
    }

    private sealed record Outcome(string? Error, long Code, IReadOnlyDictionary<string, string>? Headers, byte[]? Data);
}
