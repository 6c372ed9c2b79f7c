using System.Globalization;
using System.Text;

namespace ZORuvav;

/// <summary>
/// Server answers as they go into a log line: at most <see cref="MaxChars"/> characters, then
/// " … (" + the answer's size + " bytes)"; control characters and bytes that are no UTF-8 are written
/// as "\xNN" (or "\uNNNN"), so a log stays one line per entry and plain text. Any thread.
/// </summary>
public static class LogExcerpt
{
    /// <summary>Characters of an answer one line carries.</summary>
    public const int MaxChars = 4096;

    /// <summary>The excerpt of raw answer bytes; "" for none.</summary>
    public static string Of(byte[]? data)
    {
        if (data is null || data.Length == 0)
        {
            return string.Empty;
        }

        var line = new StringBuilder(Math.Min(data.Length, MaxChars) + 32);
        ReadOnlySpan<byte> rest = data;
        if (rest.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            rest = rest[3..];
        }

        while (!rest.IsEmpty && line.Length < MaxChars)
        {
            if (Rune.DecodeFromUtf8(rest, out Rune rune, out int used) == System.Buffers.OperationStatus.Done)
            {
                Append(line, rune);
            }
            else
            {
                used = Math.Max(used, 1);
                for (int i = 0; i < used; i++)
                {
                    line.Append("\\x").Append(rest[i].ToString("X2", CultureInfo.InvariantCulture));
                }
            }

            rest = rest[used..];
        }

        return Finish(line, !rest.IsEmpty, data.Length);
    }

    /// <summary>The excerpt of an answer already read as text; "" for none.</summary>
    public static string Of(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var line = new StringBuilder(Math.Min(text.Length, MaxChars) + 32);
        int at = 0;
        while (at < text.Length && line.Length < MaxChars)
        {
            if (Rune.TryGetRuneAt(text, at, out Rune rune))
            {
                Append(line, rune);
                at += rune.Utf16SequenceLength;
            }
            else
            {
                // A lone surrogate: no character of its own.
                line.Append("\\u").Append(((int)text[at]).ToString("X4", CultureInfo.InvariantCulture));
                at++;
            }
        }

        return Finish(line, at < text.Length, Encoding.UTF8.GetByteCount(text));
    }

    private static void Append(StringBuilder line, Rune rune)
    {
        if (Rune.IsControl(rune))
        {
            line.Append(rune.Value < 0x80 ? "\\x" : "\\u").Append(rune.Value.ToString(rune.Value < 0x80 ? "X2" : "X4", CultureInfo.InvariantCulture));
            return;
        }

        Span<char> chars = stackalloc char[2];
        line.Append(chars[..rune.EncodeToUtf16(chars)]);
    }

    private static string Finish(StringBuilder line, bool cut, int totalBytes)
    {
        if (cut)
        {
            line.Append(" … (").Append(totalBytes.ToString(CultureInfo.InvariantCulture)).Append(" bytes)");
        }

        return line.ToString();
    }
}
