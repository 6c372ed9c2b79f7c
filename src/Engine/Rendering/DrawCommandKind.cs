namespace Engine.Rendering;

/// <summary>What a <see cref="DrawCommand"/> does.</summary>
public enum DrawCommandKind
{
    /// <summary>Fill the whole frame with <see cref="DrawCommand.Color"/> (a camera clear); ignores clipping.</summary>
    Clear = 0,

    /// <summary>A rectangle of one colour.</summary>
    SolidQuad = 1,

    /// <summary>A rectangle showing part of a texture, multiplied by a tint.</summary>
    TexturedQuad = 2,

    /// <summary>A line of text (it may hold line breaks) from a packaged font.</summary>
    Text = 3,

    /// <summary>Start clipping to <see cref="DrawCommand.Rect"/>, intersected with the enclosing clip.</summary>
    PushClip = 4,

    /// <summary>Restore the clip that was in force before the matching <see cref="PushClip"/>.</summary>
    PopClip = 5,

    /// <summary>Triangles of <see cref="DrawCommand.Vertices"/> by <see cref="DrawCommand.Indices"/>, textured when a texture or target is set.</summary>
    Triangles = 6,

    /// <summary>Draw what follows into <see cref="DrawCommand.Target"/> until the matching <see cref="EndTarget"/>.</summary>
    BeginTarget = 7,

    /// <summary>Go back to the target that was in force before the matching <see cref="BeginTarget"/>.</summary>
    EndTarget = 8,

    /// <summary>
    /// Copy the source (<see cref="DrawCommand.Texture"/> or <see cref="DrawCommand.SourceTarget"/>) over the whole
    /// of <see cref="DrawCommand.Target"/> (the frame when null), through <see cref="DrawCommand.Blit"/>'s shader pass when set.
    /// </summary>
    Blit = 9,

    /// <summary>Read pixels of <see cref="DrawCommand.SourceTarget"/> back through <see cref="DrawCommand.Readback"/>.</summary>
    Readback = 10,
}
