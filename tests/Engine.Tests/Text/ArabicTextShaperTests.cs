/*
 * Feeds text in reading order to TextShaping.ShapeForDisplay and expects display order: Arabic
 * letters take their joined forms and run right to left, lam and alef merge into one sign, and
 * Latin words and digits keep their order.
 */
using Engine.Text;

namespace Engine.Tests.Text;

public sealed class ArabicTextShaperTests
{
    [Theory]
    [InlineData("hello 12", "hello 12")]
    [InlineData("\u0628", "\uFE8F")]
    [InlineData("\u0628\u0628", "\uFE90\uFE91")]
    [InlineData("\u0628\u0628\u0628", "\uFE90\uFE92\uFE91")]
    [InlineData("\u0644\u0627", "\uFEFB")]
    [InlineData("\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3")]
    [InlineData("\u062F\u0628", "\uFE8F\uFEA9")]
    [InlineData("\u0628\u064E\u0628", "\uFE90\u064E\uFE91")]
    [InlineData("\u0628 abc 12", "abc 12 \uFE8F")]
    [InlineData("(\u0628)", "(\uFE8F)")]
    public void ShapeForDisplay_Table(string logical, string display) =>
        Assert.Equal(display, TextShaping.ShapeForDisplay(logical));
}
