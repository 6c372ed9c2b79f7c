/*
 * Checks HyperText, which rewrites url and msg markup into colour tags, underlines the links and
 * reacts when one is pressed and released. Setting TextValue parses the markup at once and fills
 * InfoList, while link boxes and underline objects need frames to appear, so tests run frames
 * before using rectList or lineList. Pointer tests aim at LinkPoint and go through Press, MoveTo
 * and Release. A released url goes to NotifyUrl if that is set and otherwise to the application's
 * opener, replaced here by a recorder, whereas a msg goes to NotifyMsg.
 */
using System.Diagnostics;
using System.Numerics;
using Client.Tests.UIEventListener;
using Engine;
using Engine.UI;

namespace Client.Tests.UIExtension;

/// <summary>A wide hyper text in the middle of a 1920 x 1080 overlay canvas, pressed through the real event system.</summary>
public sealed class HyperTextTests : PointerFixture
{
    private const string Markup = "abcd<url=http://x color=FF0000FF>link</url>rest";
    private readonly HyperText _text;
    private readonly RecordingUrlOpener _opener = new();

    public HyperTextTests()
    {
        // Installed before any press, so that opening a link is recorded and no browser is
        // started.
        Application.UrlOpener = _opener;
        _text = Add<HyperText>("Hyper", new Vector2(960, 540), new Vector2(1600, 200));
        _text.FontSize = 40;
        _text.TextValue = Markup;
        // Gives the layout time to produce the boxes and underlines that LinkPoint and the tests
        // read.
        Host.RunFrames(2);
    }

    private HyperTextInfo Link => _text.InfoList[0];

    /// <summary>Screen point at the middle of the link's first box.</summary>
    private Vector2 LinkPoint
    {
        get
        {
            var c = Link.rectList[0].Center;
            // Boxes are measured from the text's centre, which sits at (960, 540), so adding that
            // point turns them into screen positions.
            return new Vector2(960 + c.X, 540 + c.Y);
        }
    }

    [Fact]
    public void UpdateContent_UrlWithColour_ColourTagAndIndices()
    {
        Assert.Equal("abcd<color=#FF0000FF>link</color>rest", _text.CachedTextValue());
        Assert.Equal(Markup, _text.TextValue);
        var link = Assert.Single(_text.InfoList);
        // The link starts at 4 in the markup. In the processed text the 17 characters of
        // "<color=#FF0000FF>" come before its first letter, hence index 4 + 17 = 21.
        Assert.Equal(("url", "http://x", 4, 21, 4), (link.key, link.value, link.startIndex, link.index, link.length));
        Assert.Equal(new Color(1, 0, 0, 1), link.color);
        var red = new Color32(255, 0, 0, 255);
        var verts = _text.CachedTextGenerator.Verts;
        // The generator makes four vertices per character and counts tag characters too, so the
        // link's first letter begins at vertex 21 * 4.
        Assert.Equal(red, verts[21 * 4].Color);
        Assert.NotEqual(red, verts[0].Color);
    }

    [Fact]
    public void CreateLines_NextFrame_UnderlineTwoHighThreeBelowEachBox()
    {
        var box = Assert.Single(Link.rectList);
        Assert.True(box.Width > 0);
        var line = Assert.Single(Link.lineList);
        Assert.Equal("underline", line.SceneObject.Name);
        Assert.Same(_text.Transform, line.Transform.Parent);
        Assert.Equal(new Vector2(box.Width, 2), line.RectTransform.SizeDelta);
        // The box's Y is its lower edge, so the underline lies 3 below it.
        Assert.Equal(new Vector3(box.X, box.Y - 3, 0), line.RectTransform.LocalPosition);
        Assert.Equal(Link.color, line.Color);
        Assert.False(line.RaycastTarget);
    }

    [Fact]
    public void TwoLinks_SecondStartIndexShiftedAndBothColoured()
    {
        const string First = "<msg=go color=00FF00FF>one</msg>";
        _text.TextValue = "x" + First + "yy<url=http://b color=0000FFFF>two</url>";
        Assert.Equal("x<color=#00FF00FF>one</color>yy<color=#0000FFFF>two</color>", _text.CachedTextValue());
        Assert.Equal(2, _text.InfoList.Count);
        int raw = 1 + First.Length + 2;
        // The second start index counts from text in which the first link is already replaced. The
        // raw position is 1 + 32 + 2 = 35; the first link shrinks from 32 characters to 3 letters
        // plus 25 of colour tags, which is 4 fewer, so 31 is expected.
        Assert.Equal(raw - (First.Length - 3 - 25), _text.InfoList[1].startIndex);
        Host.RunFrames(2);
        Assert.All(_text.InfoList, l => Assert.Single(l.lineList));
    }

    [Fact]
    public void LinkWrapped_OneBoxAndOneUnderlinePerLine()
    {
        // Narrow enough to force a wrap, so one link has to be split over several boxes.
        _text.RectTransform.SizeDelta = new Vector2(260, 400);
        _text.TextValue = "<url=http://x>wide word wrap here</url>";
        Host.RunFrames(2);
        int lines = _text.CachedTextGenerator.LineCount;
        Assert.True(lines >= 2, lines + " lines");
        Assert.Equal(lines, Link.rectList.Count);
        Assert.Equal(lines, Link.lineList.Count);
        for (int i = 1; i < lines; i++)
        {
            Assert.True(Link.rectList[i].YMax <= Link.rectList[i - 1].YMin + 0.01f, "boxes stack line by line");
        }

        // Underlines are the text's only children, so the child count shows whether those of the
        // old layout are removed once a shorter text is set.
        Assert.Equal(lines, _text.Transform.ChildCount);
        _text.TextValue = "<url=http://x>w</url>";
        Host.RunFrames(3);
        Assert.Equal(1, _text.Transform.ChildCount);
    }

    /// <summary>
    /// A missing colour or one as short as "12" falls back to Highlight. Eight digits include
    /// alpha, so 44 gives 0x44 / 255; six digits mean full alpha, and a leading # is accepted.
    /// </summary>
    [Theory]
    [InlineData("<url=http://x>w</url>", 0.25f, 0.5f, 0.75f, 1f)]
    [InlineData("<url=http://x color=12>w</url>", 0.25f, 0.5f, 0.75f, 1f)]
    [InlineData("<url=http://x color=FF000044>w</url>", 1f, 0f, 0f, 0x44 / 255f)]
    [InlineData("<url=http://x color=#00FF00>w</url>", 0f, 1f, 0f, 1f)]
    public void ParseColorStr_ShortOrAbsentGivesHighlight(string markup, float r, float g, float b, float a)
    {
        // Has to come before the markup, because the colour is resolved while the text is being
        // set.
        _text.Highlight = new Color(0.25f, 0.5f, 0.75f, 1f);
        _text.TextValue = markup;
        Assert.Equal(new Color(r, g, b, a), Link.color);
    }

    [Fact]
    public void ParseColorStr_NotHex_FormatException() =>
        Assert.Throws<FormatException>(() => _text.ParseColorStr("GG0000"));

    [Fact]
    public void Markup_UnclosedColourTags_EndsWithinTimeoutAndShowsText()
    {
        // Twenty openings that never reach a closing bracket, followed by a long tail, give the
        // parser many failing starts. It must give up within the limit and leave the text as
        // typed, without links.
        string hostile = string.Concat(Enumerable.Repeat("<url=a color=x", 20)) + new string('y', 5000);
        var sw = Stopwatch.StartNew();
        _text.TextValue = hostile;
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(2), sw.Elapsed.ToString());
        Assert.Empty(_text.InfoList);
        Assert.Equal(hostile, _text.CachedTextValue());
    }

    [Fact]
    public void PressRelease_OnLink_HighlightsThenOpensAddress()
    {
        var at = LinkPoint;
        Press(at);
        // Pressing lowers the red channel to 0.7, and 0.7 * 255 = 178.5 is cut to 178, which is B2
        // in hex.
        Assert.Contains("<color=#B20000FF>link", _text.CachedTextValue(), StringComparison.Ordinal);
        // The text changes colour at once, but the underline has to be rebuilt in a later frame.
        Host.RunFrames(2);
        Assert.Equal(new Color(0.7f, 0, 0, 1), Link.lineList[0].Color);
        Release(at);
        Assert.Equal("abcd<color=#FF0000FF>link</color>rest", _text.CachedTextValue());
        Assert.Equal(["http://x"], _opener.Opened.Select(u => u.OriginalString));
    }

    [Fact]
    public void Release_WithNotifyUrl_CallsItAndOpensNothing()
    {
        var got = new List<string>();
        _text.NotifyUrl = got.Add;
        Press(LinkPoint);
        Release(LinkPoint);
        Assert.Equal(["http://x"], got);
        Assert.Empty(_opener.Opened);
    }

    /// <summary>
    /// Two other schemes and an address without any scheme: each must leave the opener untouched
    /// and put a warning that contains the address in the console.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("relative/page")]
    public void Release_UrlNotHttp_WarnsAndOpensNothing(string address)
    {
        _text.TextValue = $"<url={address} color=FF0000FF>link</url>";
        Host.RunFrames(2);
        Press(LinkPoint);
        Release(LinkPoint);
        Assert.Empty(_opener.Opened);
        Assert.Contains(Engine.Hosting.HeadlessHost.Console, e => e.Type == LogType.Warning && e.Message.Contains(address, StringComparison.Ordinal));
    }

    [Fact]
    public void Release_MsgLink_NotifyMsg()
    {
        var got = new List<string>();
        _text.NotifyMsg = got.Add;
        _text.TextValue = "<msg=shop>link</msg>";
        Host.RunFrames(2);
        Press(LinkPoint);
        Release(LinkPoint);
        Assert.Equal(["shop"], got);
    }

    [Fact]
    public void Press_BeyondBorder_SelectsNothing()
    {
        var box = Link.rectList[0];
        // One unit beyond the border that widens the clickable box, so the press just misses the
        // link.
        var below = new Vector2(960 + box.Center.X, 540 + box.YMin - _text.Border - 1);
        Press(below);
        Assert.DoesNotContain("#B2", _text.CachedTextValue(), StringComparison.Ordinal);
        Release(below);
        Assert.Empty(_opener.Opened);
    }

    [Fact]
    public void Drag_OffLinkThenRelease_UnhighlightsAndFiresNothing()
    {
        var at = LinkPoint;
        Press(at);
        MoveTo(at + new Vector2(0, 30));
        // The text is 200 high, so 300 above the link is well outside it; the colour must return
        // before the button is released.
        MoveTo(at + new Vector2(0, 300));
        Assert.Equal("abcd<color=#FF0000FF>link</color>rest", _text.CachedTextValue());
        Release(at + new Vector2(0, 300));
        Assert.Empty(_opener.Opened);
    }

    /// <summary>
    /// Channels are truncated, not rounded: 0.5 * 255 = 127.5 gives 7F, and 0.001 * 255 = 0.255
    /// gives 00.
    /// </summary>
    [Fact]
    public void GetColorStr_IntegerPartOfEachChannel() =>
        Assert.Equal("#B200007F", HyperText.GetColorStr(new Color(0.7f, 0f, 0.001f, 0.5f)));
}

/// <summary>
/// HyperText.TextValue hands back the markup as it was set, so tests need this second way to see
/// what is laid out.
/// </summary>
internal static class TextValues
{
    /// <summary>The string the text lays out (for a hyper text: the processed markup).</summary>
    public static string CachedTextValue(this Engine.UI.Text text) => text.StoredText;
}
