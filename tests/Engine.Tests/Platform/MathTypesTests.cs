/*
 * Pins edge cases of the engine's value types: rectangle borders, colour rounding, bounds growth
 * and ray length. The tests share no state.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Platform;

public sealed class MathTypesTests
{
    /// <summary>
    /// The minimum edge counts as inside and the maximum does not, so x = 10 is outside a width of
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(9.99f, 4.99f, true)]
    [InlineData(10f, 2f, false)]
    [InlineData(-0.01f, 2f, false)]
    public void RectContains_MaxEdgeExclusive(float x, float y, bool inside) =>
        Assert.Equal(inside, new Rect(0, 0, 10, 5).Contains(new Vector2(x, y)));

    [Fact]
    public void RectNegativeSize_MinMaxAreOrdered()
    {
        // A width of -4 from x = 10 spans 6 to 10.
        var r = new Rect(10, 10, -4, -2);

        Assert.Equal(new Vector2(6, 8), r.Min);
        Assert.Equal(new Vector2(10, 10), r.Max);
    }

    /// <summary>
    /// 0.5 * 255 is 127.5, which rounds to 128; out-of-range channels clamp instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(-1f, 0)]
    [InlineData(2f, 255)]
    public void Color32FromColor_RoundsAndClamps(float channel, byte expected) =>
        Assert.Equal(expected, ((Color32)new Color(channel, 0, 0, 1)).R);

    [Fact]
    public void BoundsEncapsulate_GrowsToHoldPoint()
    {
        var b = Bounds.FromCenterSize(Vector3.Zero, Vector3.One * 2).Encapsulate(new Vector3(3, 0, 0));

        Assert.Equal(new Vector3(-1, -1, -1), b.Min);
        Assert.Equal(new Vector3(3, 1, 1), b.Max);
        Assert.True(b.Contains(new Vector3(2.5f, 0, 0)));
    }

    /// <summary>
    /// Without normalising, GetPoint(5) would give z = 50.
    /// </summary>
    [Fact]
    public void Ray_DirectionIsNormalised() =>
        Assert.Equal(new Vector3(0, 0, 5), new Ray(Vector3.Zero, new Vector3(0, 0, 10)).GetPoint(5));
}
