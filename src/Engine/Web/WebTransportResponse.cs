namespace Engine;

/// <summary>What an <see cref="IWebTransport"/> received: status, reason, headers and the whole body.</summary>
public sealed record WebTransportResponse(long StatusCode, string ReasonPhrase, IReadOnlyDictionary<string, string> Headers, byte[] Body);
