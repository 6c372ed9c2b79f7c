namespace Engine.Rendering;

/// <summary>An 8-bit-per-channel RGBA colour as the draw list carries it (straight, not premultiplied alpha).</summary>
public readonly record struct DrawColor(byte R, byte G, byte B, byte A = 255)
{
    public static DrawColor White => new(255, 255, 255);

    public static DrawColor Black => new(0, 0, 0);

    public static DrawColor Transparent => new(0, 0, 0, 0);

    /// <summary>Builds a colour from channels in 0..1; values outside are clamped.</summary>
    public static DrawColor FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>The colour packed as 0xRRGGBBAA.</summary>
    public uint ToRgba() => ((uint)R << 24) | ((uint)G << 16) | ((uint)B << 8) | A;

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
