/*
 * Covers the DrawList command stream together with the small value types it relies on: rectangles,
 * colours and font choice. Most tests record a few commands, then compare kinds, fields and clip
 * depth, because consumers depend on call order and on balanced clips. Others check what survives
 * Reset, CopyTo and Append, including whether a reused list still holds references to old
 * textures. The remaining theories are plain input and output tables.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class DrawListTests
{
    [Fact]
    public void Commands_MixedCalls_KeepOrderAndFields()
    {
        var texture = new DrawTexture(2, 1, new byte[8]);
        var list = new DrawList();
        list.Clear(DrawColor.Black);
        list.FillRect(new DrawRect(1, 2, 3, 4), new DrawColor(10, 20, 30));
        list.DrawTexture(texture, new DrawRect(0, 0, 8, 8), new DrawRect(0, 0, 0.5f, 1), DrawColor.White);
        list.PushClip(new DrawRect(0, 0, 5, 5));
        list.DrawText(DrawFont.Cjk, 24, new Vector2(7, 9), DrawColor.White, "加载");
        list.PopClip();

        Assert.Equal(
            [DrawCommandKind.Clear, DrawCommandKind.SolidQuad, DrawCommandKind.TexturedQuad, DrawCommandKind.PushClip, DrawCommandKind.Text, DrawCommandKind.PopClip],
            list.Commands.Select(c => c.Kind));
        Assert.Same(texture, list.Commands[2].Texture);
        Assert.Equal(new DrawRect(0, 0, 0.5f, 1), list.Commands[2].Uv);
        DrawCommand text = list.Commands[4];
        // A text command has no position of its own: the pen position (7, 9) is stored in the X
        // and Y of Rect.
        Assert.Equal((DrawFont.Cjk, 24f, 7f, 9f, "加载"), (text.FontId, text.FontSize, text.Rect.X, text.Rect.Y, text.Text));
        Assert.Equal(0, list.ClipDepth);
    }

    [Fact]
    public void PopClip_WithoutPush_Throws()
    {
        var list = new DrawList();
        list.PushClip(new DrawRect(0, 0, 1, 1));
        // A balanced pair comes first, so the next PopClip fails because depth is back at zero,
        // not because the list is new.
        list.PopClip();

        Assert.Throws<InvalidOperationException>(list.PopClip);
    }

    /// <summary>
    /// NaN compares false with everything, so a guard written as "size &lt;= 0" would let it
    /// through; this row keeps the check strict.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void DrawText_SizeNotPositive_Throws(float size)
    {
        var list = new DrawList();

        Assert.Throws<ArgumentOutOfRangeException>(() => list.DrawText(DrawFont.Latin, size, Vector2.Zero, DrawColor.White, "x"));
        // The size has to be checked before the command is stored, otherwise a failed call would
        // leave an entry.
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void Reset_WithOpenClip_EmptiesListAndClipDepth()
    {
        var list = new DrawList();
        list.PushClip(new DrawRect(0, 0, 1, 1));
        list.FillRect(new DrawRect(0, 0, 1, 1), DrawColor.White);

        list.Reset();

        Assert.Equal(0, list.Count);
        Assert.Equal(0, list.ClipDepth);
        // Depth is cleared along with the commands, so a clip opened before Reset cannot be closed
        // after it.
        Assert.Throws<InvalidOperationException>(list.PopClip);
    }

    // A reset list keeps its storage: a shorter frame after a longer one must neither show nor hold on to the
    // longer frame's commands.
    [Fact]
    public void Reset_ShorterFrameAfterLongerOne_DropsTheOldCommands()
    {
        var list = new DrawList();
        var texture = DrawLongFrame(list);
        list.Reset();
        list.FillRect(new DrawRect(0, 0, 1, 1), DrawColor.White);
        Assert.Single(list.Commands);
        list.Reset();

        // The weak reference can lose its target only if the list's retained storage no longer
        // points at the texture, so a full collection is forced before looking.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(texture.TryGetTarget(out _));
        // Keeps the list itself reachable past the check; without it the texture could vanish
        // merely because the list was collected too.
        GC.KeepAlive(list);
    }

    /// <summary>
    /// Inlining would put the texture local into the caller's frame, where the JIT may keep it
    /// alive through the collection and fail the test. The strong reference must end when this
    /// method returns.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<DrawTexture> DrawLongFrame(DrawList list)
    {
        var texture = new DrawTexture(1, 1, new byte[4]);
        for (int i = 0; i < 3; i++)
        {
            list.DrawTexture(texture, new DrawRect(0, 0, 1, 1), DrawRect.UnitUv, DrawColor.White);
        }

        return new WeakReference<DrawTexture>(texture);
    }

    [Fact]
    public void CopyTo_SourceResetAfterwards_CopyKeepsCommands()
    {
        var source = new DrawList();
        source.FillRect(new DrawRect(0, 0, 1, 1), DrawColor.White);
        source.PushClip(new DrawRect(0, 0, 1, 1));
        var copy = new DrawList();
        // Gives the copy earlier content, which CopyTo must replace: the Clear is absent from the
        // expected kinds.
        copy.Clear(DrawColor.Black);

        source.CopyTo(copy);
        // Resetting the source shows that the copy holds its own commands and clip depth instead
        // of sharing the source's storage.
        source.Reset();

        Assert.Equal([DrawCommandKind.SolidQuad, DrawCommandKind.PushClip], copy.Commands.Select(c => c.Kind));
        Assert.Equal(1, copy.ClipDepth);
    }

    [Fact]
    public void Append_OpenClipInOther_AddsCommandsAndDepth()
    {
        var first = new DrawList();
        first.Clear(DrawColor.Black);
        var second = new DrawList();
        second.PushClip(new DrawRect(0, 0, 1, 1));

        first.Append(second);
        // Legal only because Append added the other list's open clip to this list's depth; first
        // never pushed one itself.
        first.PopClip();

        Assert.Equal([DrawCommandKind.Clear, DrawCommandKind.PushClip, DrawCommandKind.PopClip], first.Commands.Select(c => c.Kind));
        // Appending a list to itself is refused rather than doubling its commands.
        Assert.Throws<ArgumentException>(() => first.Append(first));
    }

    /// <summary>
    /// The overlap starts at the larger origin and ends at the smaller far edge. Row one: start 5,
    /// end min(10, 15) = 10, size 5. Row three: start 20, end 10, so the size is held at 0 instead
    /// of -10, while the origin stays at 20.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 5, 5, 10, 10, 5, 5, 5, 5)]
    [InlineData(0, 0, 10, 10, 2, 3, 4, 5, 2, 3, 4, 5)]
    [InlineData(0, 0, 10, 10, 20, 20, 5, 5, 20, 20, 0, 0)]
    public void Intersect_TwoRects_GivesOverlapOrEmpty(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh, float x, float y, float w, float h)
    {
        Assert.Equal(new DrawRect(x, y, w, h), new DrawRect(ax, ay, aw, ah).Intersect(new DrawRect(bx, by, bw, bh)));
    }

    /// <summary>
    /// Accented letters, the en dash and empty text stay with the Latin font, while a single
    /// full-width comma is enough to move an otherwise Latin string to Cjk.
    /// </summary>
    [Theory]
    [InlineData("Morvane 123", DrawFont.Latin)]
    [InlineData("Café – naïve", DrawFont.Latin)]
    [InlineData("", DrawFont.Latin)]
    [InlineData("网络连接失败", DrawFont.Cjk)]
    [InlineData("Version 1.0，", DrawFont.Cjk)]
    public void For_Text_PicksFontThatHasItsCharacters(string text, int font)
    {
        Assert.Equal(font, DrawFont.For(text));
    }

    [Fact]
    public void FromFloats_OutOfRange_Clamps()
    {
        // -1 clamps to 0 and 2 to 255, while 0.5 * 255 = 127.5 comes out as 128. Alpha is left out
        // and defaults to 255.
        Assert.Equal(new DrawColor(0, 128, 255, 255), DrawColor.FromFloats(-1f, 0.5f, 2f));
        // Red sits in the highest byte and alpha in the lowest: 00, 80, FF, FF.
        Assert.Equal(0x0080FFFFu, new DrawColor(0, 128, 255).ToRgba());
    }
}
