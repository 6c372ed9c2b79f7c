using System.Globalization;

namespace Engine.Text;

/// <summary>
/// Reads the rich-text tags of a string one at a time and keeps the style they open: bold depth, and a stack
/// of colour and size frames (a closing tag pops the latest frame of its kind). A tag it cannot read — unknown,
/// malformed, unopened or unclosed "&lt;" — is left to be shown as text. Reused per layout; main thread.
/// </summary>
internal sealed class RichTextParser
{
    private readonly List<StyleFrame> _styles = [];
    private int _boldDepth;

    /// <summary>True inside at least one "&lt;b&gt;".</summary>
    public bool Bold => _boldDepth > 0;

    /// <summary>Forgets every open tag; call before each string.</summary>
    public void Reset()
    {
        _styles.Clear();
        _boldDepth = 0;
    }

    /// <summary>Size of the innermost open "&lt;size&gt;", else <paramref name="baseSize"/>.</summary>
    public int CurrentSize(int baseSize)
    {
        for (int k = _styles.Count - 1; k >= 0; k--)
        {
            if (_styles[k].Kind == StyleKind.Size)
            {
                return _styles[k].Size;
            }
        }

        return baseSize;
    }

    /// <summary>Colour of the innermost open "&lt;color&gt;", else <paramref name="baseColor"/>.</summary>
    public Color32 CurrentColor(Color32 baseColor)
    {
        for (int k = _styles.Count - 1; k >= 0; k--)
        {
            if (_styles[k].Kind == StyleKind.Color)
            {
                return _styles[k].Color;
            }
        }

        return baseColor;
    }

    /// <summary>
    /// Reads the tag starting with the '&lt;' at <paramref name="start"/>; on success applies it and gives the
    /// index of its '&gt;' in <paramref name="end"/>. A "&lt;quad/&gt;" gives its box (width, height) in
    /// <paramref name="quadWidth"/> and <paramref name="quadHeight"/>, sized from <paramref name="baseSize"/>.
    /// </summary>
    public bool TryTag(string text, int start, int baseSize, out int end, out float quadWidth, out float quadHeight)
    {
        quadWidth = 0f;
        quadHeight = 0f;
        end = text.IndexOf('>', start + 1);
        if (end < 0)
        {
            return false;
        }

        var body = text.AsSpan(start + 1, end - start - 1);
        switch (body)
        {
            case "b":
                _boldDepth++;
                return true;
            case "/b":
                if (_boldDepth == 0)
                {
                    return false;
                }

                _boldDepth--;
                return true;
            case "i":
            case "/i":
                return true;
            case "/color":
                return Pop(StyleKind.Color);
            case "/size":
                return Pop(StyleKind.Size);
            case "/material":
                return true;
        }

        if (body.StartsWith("color=", StringComparison.Ordinal))
        {
            if (!TryParseColor(Unquote(body[6..]), out var c))
            {
                return false;
            }

            _styles.Add(new StyleFrame(StyleKind.Color, c, 0));
            return true;
        }

        if (body.StartsWith("size=", StringComparison.Ordinal))
        {
            if (!int.TryParse(Unquote(body[5..]), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) || s <= 0)
            {
                return false;
            }

            _styles.Add(new StyleFrame(StyleKind.Size, default, s));
            return true;
        }

        if (body.StartsWith("material=", StringComparison.Ordinal))
        {
            return true;
        }

        if (body.StartsWith("quad", StringComparison.Ordinal) && body.EndsWith("/"))
        {
            float size = baseSize;
            float width = 1f;
            ReadAttribute(body, "size=", ref size);
            ReadAttribute(body, "width=", ref width);
            quadWidth = size * width;
            quadHeight = size;
            return true;
        }

        return false;
    }

    /// <summary>Parses "#rrggbb", "#rrggbbaa" or a colour name.</summary>
    internal static bool TryParseColor(ReadOnlySpan<char> s, out Color32 color)
    {
        color = default;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            {
                return false;
            }

            if (hex.Length == 6)
            {
                v = (v << 8) | 0xFF;
            }

            color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }

        color = s switch
        {
            "red" => new Color32(255, 0, 0),
            "green" => new Color32(0, 128, 0),
            "blue" => new Color32(0, 0, 255),
            "white" => new Color32(255, 255, 255),
            "black" => new Color32(0, 0, 0),
            "yellow" => new Color32(255, 255, 0),
            "cyan" or "aqua" => new Color32(0, 255, 255),
            "magenta" or "fuchsia" => new Color32(255, 0, 255),
            "grey" or "gray" => new Color32(128, 128, 128),
            "orange" => new Color32(255, 165, 0),
            "purple" => new Color32(128, 0, 128),
            "brown" => new Color32(165, 42, 42),
            "lime" => new Color32(0, 255, 0),
            "navy" => new Color32(0, 0, 128),
            "silver" => new Color32(192, 192, 192),
            "maroon" => new Color32(128, 0, 0),
            "olive" => new Color32(128, 128, 0),
            "teal" => new Color32(0, 128, 128),
            _ => new Color32(0, 0, 0, 0),
        };
        return color.A != 0 || s is "clear";
    }

    private static void ReadAttribute(ReadOnlySpan<char> body, string name, ref float value)
    {
        int at = body.IndexOf(name, StringComparison.Ordinal);
        if (at < 0)
        {
            return;
        }

        var rest = body[(at + name.Length)..];
        int len = 0;
        while (len < rest.Length && (char.IsDigit(rest[len]) || rest[len] == '.'))
        {
            len++;
        }

        if (float.TryParse(rest[..len], NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
        {
            value = v;
        }
    }

    private bool Pop(StyleKind kind)
    {
        for (int k = _styles.Count - 1; k >= 0; k--)
        {
            if (_styles[k].Kind == kind)
            {
                _styles.RemoveAt(k);
                return true;
            }
        }

        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s) =>
        s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;

    private enum StyleKind
    {
        Color,
        Size,
    }

    private readonly record struct StyleFrame(StyleKind Kind, Color32 Color, int Size);
}
