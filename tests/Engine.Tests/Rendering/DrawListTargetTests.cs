/*
 * Checks how a DrawList records render targets, triangles, blits and readbacks, using tiny
 * in-memory targets and textures and no backend. The depth of open targets is followed through
 * BeginTarget, EndTarget and Append, bad input is fed to the recording calls, and recorded
 * commands are read back through their reference properties. The assertions look at list and
 * target state directly after the calls, so recording itself has to update it.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class DrawListTargetTests
{
    [Fact]
    public void BeginTarget_NestedAndAppended_DepthTrackedAndVersionsMove()
    {
        var outer = new DrawTarget(4, 4, hasDepth: true);
        var inner = new DrawTarget(2, 2, hasDepth: false);
        var list = new DrawList();
        list.BeginTarget(outer);
        list.BeginTarget(inner);
        list.EndTarget();
        list.Blit(null, inner, outer, null);

        var copy = new DrawList();
        copy.Append(list);

        // Two begins less one end leave a depth of 1, and Append carries that open target over
        // into the copy.
        Assert.Equal(1, copy.TargetDepth);
        // outer counts its BeginTarget and its use as blit destination, giving 2; inner counts its
        // BeginTarget, since being a blit source adds nothing. Appending the commands to copy does
        // not count them again.
        Assert.Equal((2, 1), (outer.Version, inner.Version));
        list.EndTarget();
        Assert.Throws<InvalidOperationException>(list.EndTarget);
        list.Reset();
        Assert.Equal(0, list.TargetDepth);
    }

    [Fact]
    public void DrawTriangles_BadInput_Refused()
    {
        var list = new DrawList();
        DrawVertex[] v = [new(Vector2.Zero, Vector2.Zero, DrawColor.White), new(Vector2.One, Vector2.One, DrawColor.White), new(Vector2.UnitX, Vector2.UnitX, DrawColor.White)];
        var texture = new DrawTexture(1, 1, new byte[4]);
        var target = new DrawTarget(1, 1, false);

        // Refused in turn: two indices that form no triangle, index 3 with three vertices, a
        // texture together with a target, and a blit without a source.
        Assert.Throws<ArgumentException>(() => list.DrawTriangles(v, [0, 1]));
        Assert.Throws<ArgumentException>(() => list.DrawTriangles(v, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => list.DrawTriangles(v, [0, 1, 2], texture, target));
        Assert.Throws<ArgumentException>(() => list.Blit(null, null, target, null));
        target.Release();
        Assert.Throws<ObjectDisposedException>(() => list.BeginTarget(target));
        list.DrawTriangles(v, [0, 1, 2], texture, blend: DrawBlend.Additive);
        // Assert.Single also proves that the refused calls above left no half-recorded command
        // behind.
        Assert.Equal(DrawBlend.Additive, Assert.Single(list.Commands).Blend);
    }

    // Commands keep rarely used references in shared slots: each kind answers what it was given and nothing else.
    [Fact]
    public void Commands_AnswerTheirOwnReferencesOnly()
    {
        DrawVertex[] v = [new(Vector2.Zero, Vector2.Zero, DrawColor.White), new(Vector2.One, Vector2.One, DrawColor.White), new(Vector2.UnitX, Vector2.UnitX, DrawColor.White)];
        int[] idx = [0, 1, 2];
        var texture = new DrawTexture(1, 1, new byte[4]);
        var source = new DrawTarget(1, 1, false);
        var dest = new DrawTarget(1, 1, false);
        var blit = new DrawBlit("s", 0, "v", "f", new Dictionary<string, float>(), new Dictionary<string, Vector4>());
        var readback = new DrawReadback(new DrawRect(0, 0, 1, 1), (_, _, _) => { });
        var list = new DrawList();
        list.DrawTriangles(v, idx, texture);
        list.Blit(null, source, dest, blit);
        list.Readback(source, readback);
        list.DrawText(0, 12f, Vector2.Zero, DrawColor.White, "hi");
        list.BeginTarget(dest);

        // The order here fixes the columns of the expected rows below, so a new reference property
        // needs a column in both.
        static object?[] Refs(DrawCommand c) => [c.Texture, c.SourceTarget, c.Target, c.Vertices, c.Indices, c.Text, c.Blit, c.Readback];
        Assert.Equal(
            [
                [texture, null, null, v, idx, null, null, null],
                [null, source, dest, null, null, null, blit, null],
                [null, source, null, null, null, null, null, readback],
                [null, null, null, null, null, "hi", null, null],
                [null, null, dest, null, null, null, null, null],
            ],
            list.Commands.Select(Refs).ToArray());
    }
}
