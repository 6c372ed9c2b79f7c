/*
 * Checks how an answer, given as bytes, as text or as both, becomes a short one-line excerpt for
 * the log. Table rows cover the escaping of control characters and broken UTF-8, and the other
 * tests cover the cut at MaxChars. The overloads must agree, so the same expectation is applied to
 * several of them.
 */
using ZORuvav;

namespace Client.Tests.Diagnostics;

public sealed class LogExcerptTests
{
    public static TheoryData<byte[], string> Answers => new()
    {
        { "plain 文字"u8.ToArray(), "plain 文字" },
        { "plain {\"ascii\":1}"u8.ToArray(), "plain {\"ascii\":1}" },
        { [0xEF, 0xBB, 0xBF, (byte)'a'], "a" },
        { [(byte)'a', 0x00, (byte)'\n', 0x7F, (byte)'b'], "a\\x00\\x0A\\x7Fb" },
        { [(byte)'a', 0xFF, 0xC3, (byte)'b'], "a\\xFF\\xC3b" },
        { [0xC2, 0x85], "\\u0085" },
        { [0xEF, 0xBB, 0xBF], string.Empty },
        { "{\"a\":1}\r\n"u8.ToArray(), "{\"a\":1}\\x0D\\x0A" },
        { [], string.Empty },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Of_Bytes_ControlAndBrokenBytesEscaped(byte[] answer, string expected)
    {
        Assert.Equal(expected, LogExcerpt.Of(answer));

        // Given the answer's text as well: the same excerpt, and a text other than the bytes' is not taken for it.
        Assert.Equal(expected, LogExcerpt.Of(answer, System.Text.Encoding.UTF8.GetString(answer)));
        Assert.Equal(expected, LogExcerpt.Of(answer, new string('x', answer.Length)));
    }

    [Fact]
    public void Of_LongAnswer_FirstCharactersThenItsSize()
    {
        string text = new('é', 5000);

        // The cut counts characters but the tail counts bytes: 5000 two-byte characters make
        // 10000.
        Assert.Equal(new string('é', LogExcerpt.MaxChars) + " … (10000 bytes)", LogExcerpt.Of(System.Text.Encoding.UTF8.GetBytes(text)));
        Assert.Equal(new string('é', LogExcerpt.MaxChars) + " … (10000 bytes)", LogExcerpt.Of(text));
        Assert.Equal("a\\x09\\uD800b", LogExcerpt.Of("a\t\uD800b"));
    }

    [Theory]
    [InlineData(LogExcerpt.MaxChars, "")]
    [InlineData(LogExcerpt.MaxChars + 1, " … (4097 bytes)")]
    [InlineData(5000, " … (5000 bytes)")]
    public void Of_LongPlainAnswer_CutAtTheSameLength(int length, string tail)
    {
        string text = new('a', length);

        Assert.Equal(new string('a', LogExcerpt.MaxChars) + tail, LogExcerpt.Of(System.Text.Encoding.ASCII.GetBytes(text)));
        Assert.Equal(new string('a', LogExcerpt.MaxChars) + tail, LogExcerpt.Of(System.Text.Encoding.ASCII.GetBytes(text), text));
        Assert.Equal(new string('a', LogExcerpt.MaxChars) + tail, LogExcerpt.Of(text));
        // The leading é adds one character and two bytes, so even a text of MaxChars is now cut,
        // with 4096 + 2 = 4098 bytes.
        Assert.Equal("é" + new string('a', LogExcerpt.MaxChars - 1) + " … (" + (length + 2) + " bytes)", LogExcerpt.Of("é" + text));
    }
}
