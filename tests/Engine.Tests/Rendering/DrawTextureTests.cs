/*
 * Pins down the DrawTexture contract: four bytes per pixel, an Id that outlives pixel changes, a
 * Version that counts them, and refusal to draw once released.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class DrawTextureTests
{
    /// <summary>
    /// A 2 x 2 texture needs 2 * 2 * 4 = 16 bytes, so 15 and 17 miss by one on either side.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 15)]
    [InlineData(2, 2, 17)]
    [InlineData(1, 1, 0)]
    public void Constructor_PixelCountNotWidthTimesHeightTimesFour_Throws(int width, int height, int bytes)
    {
        Assert.Throws<ArgumentException>(() => new DrawTexture(width, height, new byte[bytes]));
    }

    [Fact]
    public void SetPixels_NewPixels_BumpsVersionAndKeepsId()
    {
        var texture = new DrawTexture(1, 1, new byte[4]);
        int id = texture.Id;

        texture.SetPixels([1, 2, 3, 4]);

        Assert.Equal(1, texture.Version);
        Assert.Equal(id, texture.Id);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, texture.Pixels);
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new byte[8]));
        // The rejected eight-byte array must not count as a change, so the version stays at 1.
        Assert.Equal(1, texture.Version);
        Assert.NotEqual(id, new DrawTexture(1, 1, new byte[4]).Id);
    }

    [Fact]
    public void DrawTexture_ReleasedTexture_Throws()
    {
        var texture = new DrawTexture(1, 1, new byte[4]);
        texture.Release();
        // Releasing twice must be harmless, so the second call is made on purpose.
        texture.Release();

        Assert.True(texture.IsReleased);
        Assert.Throws<ObjectDisposedException>(() => new DrawList().DrawTexture(texture, new DrawRect(0, 0, 1, 1), DrawRect.UnitUv, DrawColor.White));
    }
}
