namespace Engine;

/// <summary>An RGBA colour with one byte per channel.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Converts with rounding; channels outside 0..1 are clamped.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>Packs as 0xRRGGBBAA.</summary>
    public uint ToRgba() => ((uint)R << 24) | ((uint)G << 16) | ((uint)B << 8) | A;

    public override string ToString() => $"RGBA({R}, {G}, {B}, {A})";

    private static byte ToByte(float v) => (byte)MathF.Round(System.Math.Clamp(v, 0f, 1f) * 255f);
}
