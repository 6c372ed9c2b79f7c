/*
 * Checks the rich text parser by itself and then through the text generator that lays out tagged
 * strings. Read walks a string as a layout would and writes down each tag taken and each
 * character's style, so a table of strings can state the parser's whole behaviour. The parser
 * keeps open tags between calls, so Reset must come before a new string. The layout tests rely on
 * tags still taking up vertices and on generators leaving each other's results alone.
 */
using System.Text;
using Engine.Text;

namespace Engine.Tests.Text;

public sealed class RichTextParserTests
{
    /// <summary>
    /// Also the size a quad falls back to: "&lt;quad/&gt;" reads as 20x20.
    /// </summary>
    private const int BaseSize = 20;

    // Walks a string as the layout does and writes what it read: {tag} for a tag taken, {quad WxH} for a quad,
    // and each shown character with its style when it differs from the base (b = bold, sN = size, #RRGGBBAA).
    private static string Read(string text)
    {
        var parser = new RichTextParser();
        parser.Reset();
        var baseColor = new Color32(255, 255, 255, 255);
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            // On success the parser has already changed its open tags, and end is the index of the
            // closing '>'. On refusal the '<' falls through and is written as an ordinary
            // character.
            if (text[i] == '<' && parser.TryTag(text, i, BaseSize, out int end, out float w, out float h))
            {
                // Only a quad reports a width above zero. With size=30 and width=2 it is 60 wide
                // and 30 high, as width is a factor of the size. For other tags the range leaves
                // out both brackets.
                sb.Append(w > 0f ? $"{{quad {w}x{h}}}" : $"{{{text[(i + 1)..end]}}}");
                i = end + 1;
                continue;
            }

            // The character comes first and its style after it, so the styles are those in force
            // after all tags to its left.
            sb.Append(text[i]);
            var style = new List<string>();
            if (parser.Bold)
            {
                style.Add("b");
            }

            int size = parser.CurrentSize(BaseSize);
            if (size != BaseSize)
            {
                style.Add("s" + size);
            }

            var c = parser.CurrentColor(baseColor);
            if (c != baseColor)
            {
                style.Add($"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
            }

            if (style.Count > 0)
            {
                sb.Append('(').Append(string.Join(',', style)).Append(')');
            }

            i++;
        }

        return sb.ToString();
    }

    [Theory]
    [InlineData("<b>x</b>y", "{b}x(b){/b}y")]
    [InlineData("<i>x</i>", "{i}x{/i}")]
    [InlineData("<color=blue>x</color>y", "{color=blue}x(#0000FFFF){/color}y")]
    [InlineData("<color=\"red\">x", "{color=\"red\"}x(#FF0000FF)")]
    [InlineData("<color=#12ab34>x", "{color=#12ab34}x(#12AB34FF)")]
    [InlineData("<color=#FF000080>x", "{color=#FF000080}x(#FF000080)")]
    [InlineData("<size=32>x</size>y", "{size=32}x(s32){/size}y")]
    [InlineData("<quad name=coin size=30 width=2 />", "{quad 60x30}")]
    [InlineData("<quad sprite=3 size=12/>", "{quad 12x12}")]
    [InlineData("<quad/>", "{quad 20x20}")]
    [InlineData("<material=2>x</material>", "{material=2}x{/material}")]
    // Nesting: the innermost frame of a kind wins, and closing pops back to the outer one.
    [InlineData("<color=red><b><size=8>x</size>y</b></color>z", "{color=red}{b}{size=8}x(b,s8,#FF0000FF){/size}y(b,#FF0000FF){/b}{/color}z")]
    [InlineData("<size=8><size=12>a</size>b</size>c", "{size=8}{size=12}a(s12){/size}b(s8){/size}c")]
    [InlineData("<b><b>a</b>b</b>c", "{b}{b}a(b){/b}b(b){/b}c")]
    // Open but never closed: the style runs to the end.
    [InlineData("<b>ab", "{b}a(b)b(b)")]
    // Not tags: shown as text.
    [InlineData("a<b", "a<b")]
    [InlineData("</b>x", "</b>x")]
    [InlineData("</color>", "</color>")]
    [InlineData("<u>x</u>", "<u>x</u>")]
    [InlineData("<color=nope>x", "<color=nope>x")]
    [InlineData("<color=#12345>x", "<color=#12345>x")]
    [InlineData("<color=#GGGGGG>x", "<color=#GGGGGG>x")]
    [InlineData("<size=-3>x", "<size=-3>x")]
    [InlineData("<size=big>x", "<size=big>x")]
    [InlineData("<quad size=10>", "<quad size=10>")]
    [InlineData("<B>x", "<B>x")]
    public void TryTag_ReadsTagsAndLeavesTheRestAsText(string text, string expected) =>
        Assert.Equal(expected, Read(text));

    [Fact]
    public void Reset_ForgetsOpenTags()
    {
        var parser = new RichTextParser();
        Assert.True(parser.TryTag("<b>", 0, BaseSize, out _, out _, out _));
        Assert.True(parser.TryTag("<size=9>", 0, BaseSize, out _, out _, out _));
        parser.Reset();
        Assert.False(parser.Bold);
        Assert.Equal(BaseSize, parser.CurrentSize(BaseSize));
        // With no size tag open a closing one is refused, which shows that Reset dropped the open
        // tags and not just the current values.
        Assert.False(parser.TryTag("</size>", 0, BaseSize, out _, out _, out _));
    }

    [Theory]
    [InlineData("<b>Hi</b> <color=blue>A</color>")]
    [InlineData("a<quad size=30 width=2 />b")]
    [InlineData("<u>x</u><size=-1>")]
    [InlineData("<size=30>A\nB</size>")]
    public void Layout_KeepsOneQuadPerCharacterTagsIncluded(string text)
    {
        var gen = new TextGenerator();
        gen.Populate(text, Settings(HorizontalWrapMode.Overflow, new Rect(0f, 0f, 600f, 200f)));
        // Four vertices per character of the source, tags and line breaks included.
        // "<size=30>A\nB</size>" has 19 characters, so 76 vertices, and a character's index times
        // four finds its quad.
        Assert.Equal(text.Length * 4, gen.Verts.Count);
    }

    [Fact]
    public void Layouts_OfOtherGenerators_InBetween_LeaveALayoutAsItWas()
    {
        var settings = Settings(HorizontalWrapMode.Wrap, new Rect(0f, 0f, 120f, 400f));
        const string Text = "<b>one</b> two three four five six";
        // The reference: a generator that nothing else runs between filling and reading.
        var alone = new TextGenerator();
        alone.Populate(Text, settings);

        var gen = new TextGenerator();
        var other = new TextGenerator();
        gen.Populate(Text, settings);
        // Best fit tries sizes between 5 and 50, so this layout differs from the first in text,
        // size and line count and would show up in any buffer the two shared.
        other.Populate("<size=40>x</size>\nyy", settings with { ResizeForBestFit = true, MinSize = 5, MaxSize = 50 });
        _ = other.GetPreferredWidth("a much longer line than the first one", settings);
        Assert.Equal(alone.Verts, gen.Verts);
        Assert.Equal(alone.LineCount, gen.LineCount);
        // Filling again must also give the reference result, in case the other layouts left
        // something behind that only a new run picks up.
        gen.Populate(Text, settings);
        Assert.Equal(alone.Verts, gen.Verts);
        // Makes sure the text did wrap at 120 units; with one line the line counts would agree too
        // easily.
        Assert.True(gen.LineCount > 1);
    }

    private static TextGenerationSettings Settings(HorizontalWrapMode wrap, Rect rect) => new()
    {
        FontSize = BaseSize,
        RichText = true,
        Color = Color.White,
        HorizontalOverflow = wrap,
        VerticalOverflow = VerticalWrapMode.Overflow,
        Rect = rect,
    };
}
