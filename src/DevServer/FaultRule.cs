namespace DevServer;

/// <summary>
/// A fault for requests to one path. The delay comes first; then either the status code answers at once
/// (the route does not run) or the route runs and its answer is cut after <see cref="TruncateAfter"/> bytes
/// while the full length is announced, and the connection is dropped. <see cref="CorruptByteAt"/> flips one
/// byte of the route's answer before it is sent (a module with a bad signature). <see cref="RedirectTo"/>
/// answers a redirect, <see cref="IgnoreRange"/> serves a whole file to a ranged request and
/// <see cref="ContentType"/> changes the answer's type.
/// </summary>
public sealed record FaultRule
{
    /// <summary>Exact request path, for example "/BaseConfig1000000.json".</summary>
    public required string Path { get; init; }

    /// <summary>Only requests of this method; null for any.</summary>
    public string? Method { get; init; }

    /// <summary>Status code answered instead of the route; null to run the route.</summary>
    public int? StatusCode { get; init; }

    /// <summary>Wait before answering, in milliseconds.</summary>
    public int DelayMs { get; init; }

    /// <summary>Bytes of the answer body sent before the connection is dropped; null for the whole body.</summary>
    public int? TruncateAfter { get; init; }

    /// <summary>
    /// Index of an answer byte to invert (all bits flipped); negative counts from the end, -1 being the last
    /// byte. Null to leave the body as it is; an index outside the body changes nothing.
    /// </summary>
    public int? CorruptByteAt { get; init; }

    /// <summary>Content type of the answer in place of the route's (or of the injected status's); null keeps it.</summary>
    public string? ContentType { get; init; }

    /// <summary>
    /// Answers a redirect to this address instead of running the route: <see cref="StatusCode"/> (a 3xx code,
    /// 302 when null) with this "Location" header. An empty text sends the status without a "Location".
    /// </summary>
    public string? RedirectTo { get; init; }

    /// <summary>True: the request's "Range" header is dropped, so a file comes whole with status 200.</summary>
    public bool IgnoreRange { get; init; }

    /// <summary>True: applies to the next matching request only; false: to every one until cleared.</summary>
    public bool Once { get; init; }
}
