/*
 * Checks that a texture's pixels survive a PNG round trip, that input it can't read changes
 * nothing, and that the version counter rises with each change. Each test builds its own small
 * textures and shares no state; the fixture only supplies a sample PNG.
 */
using Engine.Tests.Bundles;

namespace Engine.Tests.Assets;

public sealed class Texture2DTests
{
    [Fact]
    public void EncodeToPng_LoadImage_RoundTripsPixels()
    {
        var source = new Texture2D(3, 2);
        // A 3 by 2 image at four bytes per pixel needs 24 bytes, valued 0 to 230 in tens. None
        // wraps, so every byte differs and a swapped row or channel shows.
        var pixels = Enumerable.Range(0, 3 * 2 * 4).Select(i => (byte)(i * 10)).ToArray();
        source.SetPixels32(pixels);

        var copy = new Texture2D(1, 1);
        var versionBefore = copy.Version;
        Assert.True(copy.LoadImage(source.EncodeToPng()));

        Assert.Equal((3, 2), (copy.Width, copy.Height));
        Assert.Equal(pixels, copy.GetPixels32());
        Assert.True(copy.Version > versionBefore);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void LoadImage_UnreadableBytes_ReturnsFalseAndKeepsContents(byte[] data)
    {
        var texture = new Texture2D(2, 2);
        var before = texture.GetPixels32();

        Assert.False(texture.LoadImage(data));

        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(before, texture.GetPixels32());
    }

    [Fact]
    public void SetPixels32_WrongLength_Throws()
    {
        // A 2 by 2 texture takes 2 * 2 * 4 = 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => new Texture2D(2, 2).SetPixels32(new byte[15]));
    }

    [Fact]
    public void Apply_AfterChange_RaisesVersion()
    {
        var texture = new Texture2D(1, 1);
        var before = texture.Version;

        texture.Apply();

        Assert.Equal(before + 1, texture.Version);
    }

    [Fact]
    public void Decode_Png_KeepsTopRowFirst()
    {
        var texture = Texture2D.Decode("t", ContentFixture.SamplePng());

        Assert.NotNull(texture);
        // Index i * 4 picks the first channel of pixel i. The image is four wide, so 0 to 90 is
        // the top row; a bottom-first decode would start at 120.
        Assert.Equal([0, 30, 60, 90, 120, 150, 180, 210], Enumerable.Range(0, 8).Select(i => (int)texture.GetPixels32()[i * 4]));
    }
}
