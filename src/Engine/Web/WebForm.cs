using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// Fields of a form POST. A form of text fields only is sent url-encoded; a form with binary parts is
/// sent as multipart/form-data. Main thread.
/// </summary>
public sealed class WebForm
{
    private readonly List<Part> _parts = [];

    /// <summary>True when any part is binary.</summary>
    public bool IsMultipart => _parts.Exists(p => p.Data is not null);

    public void AddField(string fieldName, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(fieldName);
        _parts.Add(new Part(fieldName, value ?? string.Empty, null, null, null));
    }

    public void AddField(string fieldName, int value) => AddField(fieldName, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Adds a file part; makes the form multipart.</summary>
    public void AddBinaryData(string fieldName, byte[] contents, string? fileName = null, string? mimeType = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(fieldName);
        ArgumentNullException.ThrowIfNull(contents);
        _parts.Add(new Part(fieldName, null, contents, fileName ?? fieldName + ".dat", mimeType ?? "application/octet-stream"));
    }

    /// <summary>The encoded body and its content type.</summary>
    internal (byte[] Body, string ContentType) Encode()
    {
        if (!IsMultipart)
        {
            var text = string.Join("&", _parts.Select(p => Uri.EscapeDataString(p.Name) + "=" + Uri.EscapeDataString(p.Value!)));
            return (Encoding.UTF8.GetBytes(text), "application/x-www-form-urlencoded");
        }

        string boundary = "----MorvaneForm" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        using var body = new MemoryStream();
        foreach (var part in _parts)
        {
            var head = new StringBuilder();
            head.Append("--").Append(boundary).Append("\r\n");
            head.Append("Content-Disposition: form-data; name=\"").Append(Quote(part.Name)).Append('"');
            if (part.Data is not null)
            {
                head.Append("; filename=\"").Append(Quote(part.FileName!)).Append("\"\r\n");
                head.Append("Content-Type: ").Append(part.MimeType).Append("\r\n\r\n");
            }
            else
            {
                head.Append("\r\nContent-Type: text/plain; charset=utf-8\r\n\r\n");
            }

            body.Write(Encoding.UTF8.GetBytes(head.ToString()));
            body.Write(part.Data ?? Encoding.UTF8.GetBytes(part.Value!));
            body.Write("\r\n"u8);
        }

        body.Write(Encoding.UTF8.GetBytes("--" + boundary + "--\r\n"));
        return (body.ToArray(), "multipart/form-data; boundary=" + boundary);
    }

    // Quotes and line breaks would end the header value early.
    private static string Quote(string value) => value.Replace("\"", "%22", StringComparison.Ordinal).Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal);

    private sealed record Part(string Name, string? Value, byte[]? Data, string? FileName, string? MimeType);
}
