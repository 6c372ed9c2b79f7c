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

        ReadOnlySpan<byte> rest = data;
        if (rest.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            rest = rest[3..];
        }

        // Most answers are short printable ASCII: they are their own excerpt.
        if (rest.Length <= MaxChars && !rest.ContainsAnyExceptInRange(FirstPlain, LastPlain))
        {
            return Encoding.ASCII.GetString(rest);
        }

        var line = new StringBuilder(Math.Min(data.Length, MaxChars) + 32);
        while (!rest.IsEmpty && line.Length < MaxChars)
        {
            int plain = PlainRun(rest.IndexOfAnyExceptInRange(FirstPlain, LastPlain), rest.Length, line.Length);
            if (plain > 0)
            {
                AppendPlain(line, rest[..plain]);
                rest = rest[plain..];
                continue;
            }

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

    /// <summary>
    /// As <see cref="Of(byte[])"/> for bytes the caller has also read as <paramref name="decoded"/>: printable
    /// ASCII is its own excerpt, so that text is returned instead of a copy.
    /// </summary>
    public static string Of(byte[]? data, string? decoded)
    {
        if (data is { Length: > 0 and <= MaxChars } && decoded is not null && decoded.Length == data.Length
            && !data.AsSpan().ContainsAnyExceptInRange(FirstPlain, LastPlain) && Ascii.Equals(data, decoded))
        {
            return decoded;
        }

        return Of(data);
    }

    /// <summary>The excerpt of an answer already read as text; "" for none.</summary>
    public static string Of(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        if (text.Length <= MaxChars && !text.AsSpan().ContainsAnyExceptInRange((char)FirstPlain, (char)LastPlain))
        {
            return text;
        }

        var line = new StringBuilder(Math.Min(text.Length, MaxChars) + 32);
        int at = 0;
        while (at < text.Length && line.Length < MaxChars)
        {
            int plain = PlainRun(text.AsSpan(at).IndexOfAnyExceptInRange((char)FirstPlain, (char)LastPlain), text.Length - at, line.Length);
            if (plain > 0)
            {
                line.Append(text, at, plain);
                at += plain;
                continue;
            }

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

    // Printable ASCII, each character written as it is: taken a run at a time, up to the excerpt's length.
    private const byte FirstPlain = 0x20;
    private const byte LastPlain = 0x7E;

    /// <summary>How many plain characters to take next, given where the first other one is (-1: none).</summary>
    private static int PlainRun(int firstOther, int left, int written) => Math.Min(firstOther < 0 ? left : firstOther, MaxChars - written);

    private static void AppendPlain(StringBuilder line, ReadOnlySpan<byte> plain)
    {
        Span<char> chars = stackalloc char[256];
        while (!plain.IsEmpty)
        {
            int n = Math.Min(plain.Length, chars.Length);
            Ascii.ToUtf16(plain[..n], chars, out int written);
            line.Append(chars[..written]);
            plain = plain[n..];
        }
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
