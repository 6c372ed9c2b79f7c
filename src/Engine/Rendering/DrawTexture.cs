namespace Engine.Rendering;

/// <summary>
/// Pixels a textured quad can show: RGBA32, rows from the top. Backends upload the pixels the first time
/// they meet the texture and again whenever <see cref="Version"/> has changed. Main thread only.
/// </summary>
public sealed class DrawTexture
{
    private static int s_nextId;

    /// <summary>Creates a texture from RGBA32 pixels (4 bytes per pixel, rows from the top).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A size is not positive.</exception>
    /// <exception cref="ArgumentException"><paramref name="pixels"/> has the wrong length.</exception>
    public DrawTexture(int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(pixels);
        Width = width;
        Height = height;
        Id = Interlocked.Increment(ref s_nextId);
        Pixels = CheckLength(pixels);
    }

    /// <summary>A process-unique id, stable for the life of the texture; backends key their caches on it.</summary>
    public int Id { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The RGBA32 pixels; replace them through <see cref="SetPixels"/>.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Grows by one on every <see cref="SetPixels"/>.</summary>
    public int Version { get; private set; }

    /// <summary>True once <see cref="Release"/> was called; backends then free their copies.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Smooth (bilinear) sampling when true, nearest pixel when false.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Replaces the pixels (same size) and marks the texture for upload.</summary>
    /// <exception cref="ArgumentException"><paramref name="pixels"/> has the wrong length.</exception>
    public void SetPixels(byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        Pixels = CheckLength(pixels);
        Version++;
    }

    /// <summary>
    /// Ends the texture's use: later draw calls with it throw, and backends free their GPU copies at the
    /// end of the current frame. A second call does nothing.
    /// </summary>
    public void Release()
    {
        if (!IsReleased)
        {
            IsReleased = true;
            EngineObject.PixelsChanged();
        }
    }

    private byte[] CheckLength(byte[] pixels)
    {
        if (pixels.Length != Width * Height * 4)
        {
            throw new ArgumentException($"Expected {Width * Height * 4} bytes for {Width}x{Height} RGBA32, got {pixels.Length}.", nameof(pixels));
        }

        return pixels;
    }
}
