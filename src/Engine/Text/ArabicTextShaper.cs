using System.Text;

namespace Engine.Text;

/// <summary>
/// Arabic shaping from a table: each letter takes its isolated, final, initial or medial presentation form
/// from its neighbours, lam and alef join into one ligature; then right-to-left runs are reversed for a
/// left-to-right renderer, runs of Latin letters and digits keeping their own order. Thread-safe.
/// </summary>
public sealed class ArabicTextShaper : ITextShaper
{
    public static readonly ArabicTextShaper Instance = new();

    private const char Lam = '\u0644';
    private const char Tatweel = '\u0640';

    // For U+0621..U+064A: the first presentation form (isolated) and how many forms follow from it:
    // 1 isolated only, 2 isolated and final (joins only to the letter before), 4 all forms. 0: no forms.
    private static readonly (char Form, byte Count)[] s_forms =
    [
        ('\uFE80', 1), ('\uFE81', 2), ('\uFE83', 2), ('\uFE85', 2), ('\uFE87', 2), ('\uFE89', 4), ('\uFE8D', 2), ('\uFE8F', 4),
        ('\uFE93', 2), ('\uFE95', 4), ('\uFE99', 4), ('\uFE9D', 4), ('\uFEA1', 4), ('\uFEA5', 4), ('\uFEA9', 2), ('\uFEAB', 2),
        ('\uFEAD', 2), ('\uFEAF', 2), ('\uFEB1', 4), ('\uFEB5', 4), ('\uFEB9', 4), ('\uFEBD', 4), ('\uFEC1', 4), ('\uFEC5', 4),
        ('\uFEC9', 4), ('\uFECD', 4), ('\0', 0), ('\0', 0), ('\0', 0), ('\0', 0), ('\0', 0), ('\0', 0),
        ('\uFED1', 4), ('\uFED5', 4), ('\uFED9', 4), ('\uFEDD', 4), ('\uFEE1', 4), ('\uFEE5', 4), ('\uFEE9', 4), ('\uFEED', 2),
        ('\uFEEF', 2), ('\uFEF1', 4),
    ];

    private ArabicTextShaper()
    {
    }

    public string ShapeForDisplay(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        bool anyRtl = false;
        foreach (char c in text)
        {
            anyRtl |= IsRtl(c);
        }

        return anyRtl ? Reorder(Shape(text)) : text;
    }

    /// <summary>Contextual forms and lam-alef ligatures, still in logical order.</summary>
    internal static string Shape(string text)
    {
        var shaped = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!TryForms(c, out char form, out int count))
            {
                shaped.Append(c);
                continue;
            }

            bool joinsBefore = JoinsForward(PreviousLetter(text, i));
            int next = NextLetterIndex(text, i);
            if (c == Lam && next == i + 1 && LamAlef(text[next]) is char ligature)
            {
                shaped.Append(joinsBefore ? (char)(ligature + 1) : ligature);
                i = next;
                continue;
            }

            bool joinsAfter = count == 4 && next >= 0 && JoinsBackward(text[next]);
            int offset = count switch
            {
                4 when joinsBefore && joinsAfter => 3,
                4 when joinsAfter => 2,
                >= 2 when joinsBefore => 1,
                _ => 0,
            };
            shaped.Append((char)(form + offset));
        }

        return shaped.ToString();
    }

    /// <summary>Display order: the runs reversed, characters of right-to-left runs reversed and their brackets mirrored.</summary>
    internal static string Reorder(string text)
    {
        var runs = new List<(int Start, int Length, bool Rtl)>();
        int start = 0;
        bool? current = null;
        for (int i = 0; i < text.Length; i++)
        {
            bool rtl = !IsLtrAt(text, i);
            if (current is bool open && open != rtl)
            {
                runs.Add((start, i - start, open));
                start = i;
            }

            current = rtl;
        }

        runs.Add((start, text.Length - start, current ?? true));
        var display = new StringBuilder(text.Length);
        for (int r = runs.Count - 1; r >= 0; r--)
        {
            var (runStart, length, rtl) = runs[r];
            if (!rtl)
            {
                display.Append(text, runStart, length);
                continue;
            }

            for (int i = runStart + length - 1; i >= runStart; i--)
            {
                display.Append(Mirror(text[i]));
            }
        }

        return display.ToString();
    }

    // Latin letters and digits are left-to-right; a neutral between two of them is too, any other one follows the paragraph (right-to-left).
    private static bool IsLtrAt(string text, int i)
    {
        if (IsStrongLtr(text[i]))
        {
            return true;
        }

        if (IsRtl(text[i]))
        {
            return false;
        }

        int before = i - 1;
        while (before >= 0 && !IsStrongLtr(text[before]) && !IsRtl(text[before]))
        {
            before--;
        }

        int after = i + 1;
        while (after < text.Length && !IsStrongLtr(text[after]) && !IsRtl(text[after]))
        {
            after++;
        }

        return before >= 0 && after < text.Length && IsStrongLtr(text[before]) && IsStrongLtr(text[after]);
    }

    private static bool IsStrongLtr(char c) => !IsRtl(c) && char.IsLetterOrDigit(c);

    private static bool IsRtl(char c) => c is (>= '\u0590' and <= '\u08FF') or (>= '\uFB1D' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFF');

    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        _ => c,
    };

    private static bool TryForms(char c, out char form, out int count)
    {
        form = '\0';
        count = 0;
        if (c is < '\u0621' or > '\u064A' || s_forms[c - 0x0621] is not { Count: > 0 } entry)
        {
            return false;
        }

        (form, count) = (entry.Form, entry.Count);
        return true;
    }

    // Harakat and other marks sit on a letter and do not break the join.
    private static bool IsTransparent(char c) => c is (>= '\u064B' and <= '\u065F') or '\u0670';

    private static char? PreviousLetter(string text, int i)
    {
        for (int j = i - 1; j >= 0; j--)
        {
            if (!IsTransparent(text[j]))
            {
                return text[j];
            }
        }

        return null;
    }

    private static int NextLetterIndex(string text, int i)
    {
        for (int j = i + 1; j < text.Length; j++)
        {
            if (!IsTransparent(text[j]))
            {
                return j;
            }
        }

        return -1;
    }

    // The letter before joins forward onto this one: only letters with all four forms, and the tatweel.
    private static bool JoinsForward(char? c) => c == Tatweel || (c is char letter && TryForms(letter, out _, out int count) && count == 4);

    private static bool JoinsBackward(char c) => c == Tatweel || (TryForms(c, out _, out int count) && count >= 2);

    private static char? LamAlef(char alef) => alef switch
    {
        '\u0622' => '\uFEF5',
        '\u0623' => '\uFEF7',
        '\u0625' => '\uFEF9',
        '\u0627' => '\uFEFB',
        _ => null,
    };
}
