using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Engine;

/// <summary>
/// The network transport: one shared <see cref="HttpClient"/> for the process, with the platform's
/// standard certificate validation plus the request's own <see cref="CertificateHandler"/>.
/// </summary>
public sealed class HttpWebTransport : IWebTransport
{
    internal static readonly HttpRequestOptionsKey<CertificateHandler> HandlerKey = new("Engine.CertificateHandler");
    private static readonly Lazy<HttpClient> s_client = new(CreateClient);

    public static HttpWebTransport Instance { get; } = new();

    public async Task<WebTransportResponse> SendAsync(WebTransportRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Uri);
        if (request.Body is not null)
        {
            message.Content = new ByteArrayContent(request.Body);
            if (request.ContentType is not null)
            {
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
            }
        }

        foreach (var (name, value) in request.Headers)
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

        if (request.CertificateHandler is not null)
        {
            message.Options.Set(HandlerKey, request.CertificateHandler);
        }

        using var response = await s_client.Value.SendAsync(message, HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
        var body = await response.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var header in response.Headers.Concat(response.Content.Headers))
        {
            headers[header.Key] = string.Join(", ", header.Value);
        }

        return new WebTransportResponse((long)response.StatusCode, response.ReasonPhrase ?? string.Empty, headers, body);
    }

    private static HttpClient CreateClient()
    {
        // This callback form hands over the request, so its own handler can be found.
        var handler = new HttpClientHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            ServerCertificateCustomValidationCallback = ValidateServerCertificate,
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
