namespace Engine.Rendering;

/// <summary>
/// One entry of a <see cref="DrawList"/>. Which fields mean something depends on <see cref="Kind"/>;
/// the others hold their defaults.
/// </summary>
public readonly record struct DrawCommand
{
    public DrawCommandKind Kind { get; init; }

    /// <summary>The target rectangle in pixels (quads, clips), or the top-left of a text run (X, Y).</summary>
    public DrawRect Rect { get; init; }

    /// <summary>Fill colour, tint or text colour; the clear colour for <see cref="DrawCommandKind.Clear"/>.</summary>
    public DrawColor Color { get; init; }

    /// <summary>The texture of a textured quad.</summary>
    public DrawTexture? Texture { get; init; }

    /// <summary>The part of <see cref="Texture"/> shown, as normalised UVs.</summary>
    public DrawRect Uv { get; init; }

    /// <summary>The font of a text run: one of the <see cref="DrawFont"/> ids.</summary>
    public int FontId { get; init; }

    /// <summary>Text height in pixels (the font's line size).</summary>
    public float FontSize { get; init; }

    /// <summary>The text of a text run.</summary>
    public string? Text { get; init; }
}
