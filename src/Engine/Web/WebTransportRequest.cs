namespace Engine;

/// <summary>One request as handed to an <see cref="IWebTransport"/>.</summary>
public sealed record WebTransportRequest(
    string Method,
    Uri Uri,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    byte[]? Body,
    string? ContentType,
    CertificateHandler? CertificateHandler);
