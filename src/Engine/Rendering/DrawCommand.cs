namespace Engine.Rendering;

/// <summary>
/// One entry of a <see cref="DrawList"/>. Which fields mean something depends on <see cref="Kind"/>;
/// the others hold their defaults.
/// </summary>
/// <remarks>
/// References no kind uses together share a slot (a frame writes tens of thousands of commands, so their size
/// counts): <see cref="Target"/>, <see cref="Vertices"/>, <see cref="Text"/> and <see cref="Readback"/> one,
/// <see cref="Blit"/> and <see cref="Indices"/> another, <see cref="Texture"/> and <see cref="SourceTarget"/> a
/// third. Each answers its slot when it holds its type, else null; setting one to null leaves the slot to
/// whichever set it. The kind and the blend are kept in a byte each.
/// </remarks>
public readonly record struct DrawCommand
{
    private readonly object? _one;
    private readonly object? _two;
    private readonly object? _three;
    private readonly byte _kind;
    private readonly byte _blend;

    public DrawCommandKind Kind
    {
        get => (DrawCommandKind)_kind;
        init => _kind = (byte)value;
    }

    /// <summary>The target rectangle in pixels (quads, clips), or the top-left of a text run (X, Y).</summary>
    public DrawRect Rect { get; init; }

    /// <summary>Fill colour, tint or text colour; the clear colour for <see cref="DrawCommandKind.Clear"/>.</summary>
    public DrawColor Color { get; init; }

    /// <summary>The texture of a textured quad.</summary>
    public DrawTexture? Texture
    {
        get => _three as DrawTexture;
        init => _three = value ?? _three;
    }

    /// <summary>The part of <see cref="Texture"/> shown, as normalised UVs.</summary>
    public DrawRect Uv { get; init; }

    /// <summary>The font of a text run: one of the <see cref="DrawFont"/> ids.</summary>
    public int FontId { get; init; }

    /// <summary>Text height in pixels (the font's line size).</summary>
    public float FontSize { get; init; }

    /// <summary>The text of a text run.</summary>
    public string? Text
    {
        get => _one as string;
        init => _one = value ?? _one;
    }

    /// <summary>How the command's pixels combine with what is already drawn.</summary>
    public DrawBlend Blend
    {
        get => (DrawBlend)_blend;
        init => _blend = (byte)value;
    }

    /// <summary>A render target used as the texture of a quad, triangles or blit (instead of <see cref="Texture"/>).</summary>
    public DrawTarget? SourceTarget
    {
        get => _three as DrawTarget;
        init => _three = value ?? _three;
    }

    /// <summary>The target of <see cref="DrawCommandKind.BeginTarget"/> or the destination of a blit (null: the frame).</summary>
    public DrawTarget? Target
    {
        get => _one as DrawTarget;
        init => _one = value ?? _one;
    }

    /// <summary>Vertices of <see cref="DrawCommandKind.Triangles"/>, in pixels of the current target.</summary>
    public IReadOnlyList<DrawVertex>? Vertices
    {
        get => _one as IReadOnlyList<DrawVertex>;
        init => _one = value ?? _one;
    }

    /// <summary>Vertex indices of <see cref="DrawCommandKind.Triangles"/>, three per triangle.</summary>
    public IReadOnlyList<int>? Indices
    {
        get => _two as IReadOnlyList<int>;
        init => _two = value ?? _two;
    }

    /// <summary>The shader pass and parameters of a blit; null copies plainly.</summary>
    public DrawBlit? Blit
    {
        get => _two as DrawBlit;
        init => _two = value ?? _two;
    }

    /// <summary>The request of a <see cref="DrawCommandKind.Readback"/>.</summary>
    public DrawReadback? Readback
    {
        get => _one as DrawReadback;
        init => _one = value ?? _one;
    }
}
