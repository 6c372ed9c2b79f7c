using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What one frame draws, in order, independent of the backend: clears, quads, text runs and clip
/// rectangles. Coordinates are pixels of the frame, origin top-left, y down. Later commands draw over
/// earlier ones. The list is reused from frame to frame: <see cref="Reset"/> empties it without freeing
/// its storage. Main thread only.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = [];
    private int _clipDepth;

    /// <summary>The commands in drawing order.</summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>The number of commands.</summary>
    public int Count => _commands.Count;

    /// <summary>How many clips are pushed and not yet popped.</summary>
    public int ClipDepth => _clipDepth;

    /// <summary>Removes every command; the storage is kept for the next frame.</summary>
    public void Reset()
    {
        _commands.Clear();
        _clipDepth = 0;
    }

    /// <summary>Fills the whole frame with <paramref name="color"/>, whatever clip is in force.</summary>
    public void Clear(DrawColor color) =>
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.Clear, Color = color });

    /// <summary>Draws a rectangle of one colour.</summary>
    public void FillRect(DrawRect rect, DrawColor color) =>
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.SolidQuad, Rect = rect, Color = color });

    /// <summary>Draws the <paramref name="uv"/> part of <paramref name="texture"/> into <paramref name="rect"/>, multiplied by <paramref name="tint"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="texture"/> is null.</exception>
    /// <exception cref="ObjectDisposedException"><paramref name="texture"/> was released.</exception>
    public void DrawTexture(DrawTexture texture, DrawRect rect, DrawRect uv, DrawColor tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ObjectDisposedException.ThrowIf(texture.IsReleased, texture);
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.TexturedQuad, Texture = texture, Rect = rect, Uv = uv, Color = tint });
    }

    /// <summary>Draws a text run with its top-left corner at <paramref name="position"/>.</summary>
    /// <param name="fontId">A <see cref="DrawFont"/> id.</param>
    /// <param name="fontSize">Line height in pixels; must be positive.</param>
    /// <param name="position">Top-left corner of the first line, in pixels.</param>
    /// <param name="color">Text colour.</param>
    /// <param name="text">The text; '\n' starts a new line.</param>
    /// <exception cref="ArgumentNullException"><paramref name="text"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="fontSize"/> is not positive.</exception>
    public void DrawText(int fontId, float fontSize, Vector2 position, DrawColor color, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!(fontSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(fontSize), fontSize, "Font size must be positive.");
        }

        _commands.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Text,
            FontId = fontId,
            FontSize = fontSize,
            Rect = new DrawRect(position.X, position.Y, 0f, 0f),
            Color = color,
            Text = text,
        });
    }

    /// <summary>Clips what follows to <paramref name="rect"/> (within any enclosing clip) until the matching <see cref="PopClip"/>.</summary>
    public void PushClip(DrawRect rect)
    {
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.PushClip, Rect = rect });
        _clipDepth++;
    }

    /// <summary>Ends the innermost clip.</summary>
    /// <exception cref="InvalidOperationException">No clip is pushed.</exception>
    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        }

        _commands.Add(new DrawCommand { Kind = DrawCommandKind.PopClip });
        _clipDepth--;
    }

    /// <summary>Adds every command of <paramref name="other"/> after this list's own, clip depth included.</summary>
    public void Append(DrawList other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this))
        {
            throw new ArgumentException("A list cannot be appended to itself.", nameof(other));
        }

        _commands.AddRange(other._commands);
        _clipDepth += other._clipDepth;
    }

    /// <summary>Replaces the content of <paramref name="target"/> with a copy of this list.</summary>
    public void CopyTo(DrawList target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (ReferenceEquals(target, this))
        {
            return;
        }

        target._commands.Clear();
        target._commands.AddRange(_commands);
        target._clipDepth = _clipDepth;
    }
}
