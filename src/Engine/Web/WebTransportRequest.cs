namespace Engine;

/// <summary>One request as handed to an <see cref="IWebTransport"/>.</summary>
public sealed record WebTransportRequest(
    string Method,
    Uri Uri,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    byte[]? Body,
    string? ContentType,
    CertificateHandler? CertificateHandler)
{
    /// <summary>Largest answer body to take, in bytes; 0 or less: no limit. A transport stops reading past it and fails.</summary>
    public long MaxResponseBytes { get; init; }
}
