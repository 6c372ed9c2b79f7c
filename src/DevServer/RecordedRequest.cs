using System.Text;

namespace DevServer;

/// <summary>One request as the dev server received it (admin routes are not recorded).</summary>
/// <param name="Sequence">Order of arrival, from 1.</param>
/// <param name="Method">HTTP method.</param>
/// <param name="Path">Request path, as routed (decoded).</param>
/// <param name="QueryString">Query including the leading "?", or "".</param>
/// <param name="Headers">Header values joined by ", "; names compared without case.</param>
/// <param name="Body">The whole request body.</param>
public sealed record RecordedRequest(
    long Sequence,
    string Method,
    string Path,
    string QueryString,
    IReadOnlyDictionary<string, string> Headers,
    byte[] Body)
{
    /// <summary>The body read as UTF-8.</summary>
    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>A header's value, or null when it was not sent.</summary>
    public string? Header(string name) => Headers.TryGetValue(name, out string? value) ? value : null;
}
