using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Engine;

/// <summary>
/// The network transport: one shared <see cref="HttpClient"/> for the process, with the platform's
/// standard certificate validation plus the request's own <see cref="CertificateHandler"/>. Redirects
/// are followed here, at most <see cref="MaxRedirects"/>, to http(s) addresses only and never from https
/// to http; answer bodies are read up to the request's limit and no further.
/// </summary>
public sealed class HttpWebTransport : IWebTransport
{
    /// <summary>Redirects followed for one request; one more fails it.</summary>
    public const int MaxRedirects = 5;

    internal static readonly HttpRequestOptionsKey<CertificateHandler> HandlerKey = new("Engine.CertificateHandler");
    private const int ReadChunk = 81920;
    private const int MaxInitialCapacity = 4 * 1024 * 1024;
    private static readonly Lazy<HttpClient> s_client = new(CreateClient);

    public static HttpWebTransport Instance { get; } = new();

    public async Task<WebTransportResponse> SendAsync(WebTransportRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        Uri uri = request.Uri;
        string method = request.Method;
        byte[]? body = request.Body;
        IReadOnlyList<KeyValuePair<string, string>> headers = request.Headers;
        for (int redirects = 0; ; redirects++)
        {
            using var message = Message(request, method, uri, body, headers);
            using var response = await s_client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
            if (IsRedirect(response.StatusCode) && response.Headers.Location is { } location)
            {
                Uri next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                CheckRedirect(uri, next, redirects);
                if (response.StatusCode == HttpStatusCode.SeeOther || (method == "POST" && response.StatusCode is HttpStatusCode.Moved or HttpStatusCode.Found))
                {
                    method = "GET";
                    body = null;
                }

                // The caller's headers (a login token among them) are meant for the first server's origin only.
                if (!SameOrigin(uri, next))
                {
                    headers = [];
                }

                uri = next;
                continue;
            }

            byte[] content = await ReadBodyAsync(response, request.MaxResponseBytes, cancellationToken).ConfigureAwait(false);
            return new WebTransportResponse((long)response.StatusCode, response.ReasonPhrase ?? string.Empty, AnswerHeaders(response), content);
        }
    }

    /// <summary>The answer's headers as the server sent them, case-insensitive names, repeated ones joined with ", ".</summary>
    private static Dictionary<string, string> AnswerHeaders(HttpResponseMessage response)
    {
        // Unvalidated: validating parses every value (under a lock per header) only to print it again.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.NonValidated)
        {
            headers[name] = values.ToString();
        }

        foreach (var (name, values) in response.Content.Headers.NonValidated)
        {
            headers[name] = values.ToString();
        }

        return headers;
    }

    private static HttpRequestMessage Message(WebTransportRequest request, string method, Uri uri, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        var message = new HttpRequestMessage(HttpMethod.Parse(method), uri);
        if (body is not null)
        {
            message.Content = new ByteArrayContent(body);
            if (request.ContentType is not null)
            {
                // As given: peers may compare the text exactly, and parsing would respace the parameters.
                if (!message.Content.Headers.TryAddWithoutValidation("Content-Type", request.ContentType))
                {
                    message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
                }
            }
        }

        foreach (var (name, value) in headers)
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content?.Headers.TryAddWithoutValidation(name, value);
            }
        }

        // Only a TLS connection consults it; every hop of a redirect gets a message of its own.
        if (request.CertificateHandler is not null && uri.Scheme == Uri.UriSchemeHttps)
        {
            message.Options.Set(HandlerKey, request.CertificateHandler);
        }

        return message;
    }

    private static bool IsRedirect(HttpStatusCode code) =>
        code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static void CheckRedirect(Uri from, Uri to, int followed)
    {
        if (followed >= MaxRedirects)
        {
            throw new HttpRequestException("Too many redirects: more than " + MaxRedirects);
        }

        if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps)
        {
            throw new HttpRequestException("Redirect refused: not an http(s) address");
        }

        if (from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp)
        {
            throw new HttpRequestException("Redirect refused: from https to http");
        }
    }

    private static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && a.Port == b.Port && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase);

    /// <summary>The whole body; fails as soon as the announced or the received length passes a positive <paramref name="limit"/>.</summary>
    private static async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, long limit, CancellationToken cancellationToken)
    {
        long? announced = response.Content.Headers.ContentLength;
        if (limit > 0 && announced > limit)
        {
            throw new HttpRequestException(WebRequest.TooLarge(limit));
        }

        var stream = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            if (announced is { } length && length <= MaxInitialCapacity)
            {
                // The usual case: read straight into the answer, with no growing buffer to copy out of.
                byte[] exact = new byte[length];
                int filled = 0;
                int read;
                while (filled < exact.Length && (read = await stream.ReadAsync(exact.AsMemory(filled), cancellationToken).ConfigureAwait(false)) > 0)
                {
                    filled += read;
                }

                if (filled < exact.Length)
                {
                    return exact.AsSpan(0, filled).ToArray();
                }

                byte[] probe = new byte[1];
                if (await stream.ReadAsync(probe, cancellationToken).ConfigureAwait(false) == 0)
                {
                    return exact;
                }

                // More than announced: taken on as when no length is announced.
                using var longer = new MemoryStream();
                longer.Write(exact);
                longer.Write(probe);
                return await ReadRestAsync(stream, longer, limit, cancellationToken).ConfigureAwait(false);
            }

            using var body = new MemoryStream((int)Math.Clamp(announced ?? 0, 0, MaxInitialCapacity));
            return await ReadRestAsync(stream, body, limit, cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>Appends the rest of <paramref name="stream"/> to <paramref name="body"/>, failing as soon as it passes a positive <paramref name="limit"/>.</summary>
    private static async Task<byte[]> ReadRestAsync(Stream stream, MemoryStream body, long limit, CancellationToken cancellationToken)
    {
        if (limit > 0 && body.Length > limit)
        {
            throw new HttpRequestException(WebRequest.TooLarge(limit));
        }

        byte[] chunk = ArrayPool<byte>.Shared.Rent(ReadChunk);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(chunk.AsMemory(0, ReadChunk), cancellationToken).ConfigureAwait(false)) > 0)
            {
                if (limit > 0 && body.Length + read > limit)
                {
                    throw new HttpRequestException(WebRequest.TooLarge(limit));
                }

                body.Write(chunk, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }

        return body.ToArray();
    }

    private static HttpClient CreateClient()
    {
        // This callback form hands over the request, so its own handler can be found.
        var handler = new HttpClientHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            ServerCertificateCustomValidationCallback = ValidateServerCertificate,

            // Followed in SendAsync, where their number, scheme and target are checked.
            AllowAutoRedirect = false,
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    internal static bool ValidateServerCertificate(HttpRequestMessage message, X509Certificate2? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        // The platform's verdict stands; a handler can only narrow it.
        if (errors != SslPolicyErrors.None || certificate is null)
        {
            return false;
        }

        if (message.Options.TryGetValue(HandlerKey, out var handler))
        {
            try
            {
                return handler.ValidateCertificate(certificate.RawData);
            }
#pragma warning disable CA1031 // A throwing handler refuses the certificate rather than crashing the connection.
            catch (Exception e)
#pragma warning restore CA1031
            {
                EngineLog.Exception(e);
                return false;
            }
        }

        return true;
    }
}
