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

        Assert.Equal(1, copy.TargetDepth);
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

        Assert.Throws<ArgumentException>(() => list.DrawTriangles(v, [0, 1]));
        Assert.Throws<ArgumentException>(() => list.DrawTriangles(v, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => list.DrawTriangles(v, [0, 1, 2], texture, target));
        Assert.Throws<ArgumentException>(() => list.Blit(null, null, target, null));
        target.Release();
        Assert.Throws<ObjectDisposedException>(() => list.BeginTarget(target));
        list.DrawTriangles(v, [0, 1, 2], texture, blend: DrawBlend.Additive);
        Assert.Equal(DrawBlend.Additive, Assert.Single(list.Commands).Blend);
    }
}
