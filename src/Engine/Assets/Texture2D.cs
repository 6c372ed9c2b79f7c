using StbImageSharp;
using StbImageWriteSharp;

namespace Engine;

/// <summary>
/// A texture with its pixels on the CPU: RGBA32, 4 bytes per pixel, rows from the top row down.
/// The window backend uploads the pixels when first drawn and again whenever <see cref="Version"/> changes.
/// Not thread-safe; use from the main thread once handed out.
/// </summary>
public sealed partial class Texture2D : Texture
{
    private byte[] _pixels;
    private int _width;
    private int _height;

    /// <summary>Makes a transparent black texture of the given size in pixels.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A size is below 1.</exception>
    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <inheritdoc/>
    public override int Width => _width;

    /// <inheritdoc/>
    public override int Height => _height;

    /// <summary>Raised by every change that the GPU copy must follow (<see cref="Apply"/>, <see cref="LoadImage"/>).</summary>
    public int Version { get; private set; } = 1;

    /// <summary>The pixel bytes for backends (RGBA32, top row first); do not keep the span across frames.</summary>
    internal ReadOnlySpan<byte> PixelData => _pixels;

    /// <summary>
    /// Replaces size and pixels with a decoded PNG or JPEG image. Answers false and keeps the old
    /// contents when the bytes are not a readable image.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="data"/> is null.</exception>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!TryDecode(data, out var pixels, out var width, out var height))
        {
            return false;
        }

        _pixels = pixels;
        _width = width;
        _height = height;
        Version++;
        PixelsChanged();
        return true;
    }

    /// <summary>A copy of the pixels: RGBA32, top row first, <see cref="Width"/> × <see cref="Height"/> × 4 bytes.</summary>
    public byte[] GetPixels32() => (byte[])_pixels.Clone();

    /// <summary>Replaces all pixels (RGBA32, top row first); call <see cref="Apply"/> to upload.</summary>
    /// <exception cref="ArgumentException">The length is not <see cref="Width"/> × <see cref="Height"/> × 4.</exception>
    public void SetPixels32(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
        {
            throw new ArgumentException("Expected " + _pixels.Length + " bytes of RGBA32 pixels.", nameof(rgba));
        }

        rgba.CopyTo(_pixels);
    }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply()
    {
        Version++;
        PixelsChanged();
    }

    /// <summary>The pixels encoded as a PNG file.</summary>
    public byte[] EncodeToPng()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(_pixels, _width, _height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Decodes PNG or JPEG bytes into a new texture; null when unreadable. Thread-safe.</summary>
    internal static Texture2D? Decode(string name, ReadOnlySpan<byte> data)
    {
        if (!TryDecode(data.ToArray(), out var pixels, out var width, out var height))
        {
            return null;
        }

        return new Texture2D(width, height, pixels) { Name = name };
    }

    /// <summary>
    /// Reads the size in pixels of a PNG or JPEG image from its file bytes without decoding it; false (sizes 0)
    /// when unreadable. Never throws on bad input. Any thread.
    /// </summary>
    public static bool TryReadSize(byte[] data, out int width, out int height)
    {
        width = 0;
        height = 0;
        try
        {
            using var stream = new MemoryStream(data, false);
            var info = ImageInfo.FromStream(stream);
            if (info is null)
            {
                return false;
            }

            width = info.Value.Width;
            height = info.Value.Height;
            return true;
        }
#pragma warning disable CA1031 // the reader throws plain exceptions for every kind of bad input
        catch (Exception)
#pragma warning restore CA1031
        {
            return false;
        }
    }

    private Texture2D(int width, int height, byte[] pixels)
    {
        _width = width;
        _height = height;
        _pixels = pixels;
    }

    private static bool TryDecode(byte[] data, out byte[] pixels, out int width, out int height)
    {
        pixels = [];
        width = 0;
        height = 0;
        if (data.Length == 0)
        {
            return false;
        }

        try
        {
            var image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (image is null || image.Width < 1 || image.Height < 1)
            {
                return false;
            }

            pixels = image.Data;
            width = image.Width;
            height = image.Height;
            return true;
        }
#pragma warning disable CA1031 // the decoder throws plain exceptions for every kind of bad input
        catch (Exception)
#pragma warning restore CA1031
        {
            return false;
        }
    }
}
