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
    private DrawCommand[] _items = [];
    private int _count;

    // Items from _count up to here still hold references of an earlier frame: a frame overwrites the items it
    // writes, so only what the last frame left above its own count needs clearing, at the next reset.
    private int _stale;
    private int _clipDepth;
    private int _targetDepth;

    // Every reset starts a generation, unique across lists: what was written at a position in the generation
    // before the current one is still there while nothing was written at or after that position since.
    private static long s_generations;
    private long _generation;
    private long _previousGeneration = -1;

    public DrawList()
    {
        Commands = new CommandView(this);
        _generation = ++s_generations;
    }

    /// <summary>The commands in drawing order.</summary>
    public IReadOnlyList<DrawCommand> Commands { get; }

    /// <summary>The number of commands.</summary>
    public int Count => _count;

    /// <summary>How many clips are pushed and not yet popped.</summary>
    public int ClipDepth => _clipDepth;

    /// <summary>How many targets are begun and not yet ended.</summary>
    public int TargetDepth => _targetDepth;

    /// <summary>The commands from <paramref name="start"/> on, to copy (valid until the list changes).</summary>
    internal ReadOnlySpan<DrawCommand> CommandsFrom(int start) => _items.AsSpan(start, _count - start);

    /// <summary>Identifies this list and the frame since its last reset.</summary>
    internal long Generation => _generation;

    /// <summary>
    /// Takes <paramref name="count"/> commands written at <paramref name="position"/> in generation
    /// <paramref name="generation"/> as appended again, without copying them: true when that was the generation
    /// before this one and the list has just reached that position again, so they are still in place.
    /// </summary>
    internal bool TryReuse(long generation, int position, int count)
    {
        if (generation != _previousGeneration || position != _count)
        {
            return false;
        }

        _count += count;
        return true;
    }

    /// <summary>Asks for the items a command written at <paramref name="position"/> in <paramref name="generation"/> lies in, when that was the frame before (a walk about to write there again).</summary>
    internal void FetchItems(long generation, int position, int count)
    {
        if (generation == _previousGeneration && (uint)position < (uint)_items.Length)
        {
            CacheLines.Fetch<DrawCommand>(_items.AsSpan(position, Math.Min(count, _items.Length - position)), 12);
        }
    }

    /// <summary>Appends commands made and checked before (kept by a walk whose inputs did not change).</summary>
    internal void AddMade(ReadOnlySpan<DrawCommand> commands)
    {
        int at = _count;
        Reserve(commands.Length);
        commands.CopyTo(_items.AsSpan(at));
        _count = at + commands.Length;
    }

    /// <summary>Removes every command; the storage is kept for the next frame.</summary>
    public void Reset()
    {
        // Clearing every item would write the whole list once more each frame; the next frame overwrites them.
        if (_stale > _count)
        {
            Array.Clear(_items, _count, _stale - _count);
        }

        _stale = _count;
        _previousGeneration = _generation;
        _generation = ++s_generations;
        _count = 0;
        _clipDepth = 0;
        _targetDepth = 0;
    }

    private void Add(in DrawCommand command)
    {
        if (_count == _items.Length)
        {
            Reserve(1);
        }

        _items[_count++] = command;
    }

    private void Reserve(int more)
    {
        int need = _count + more;
        if (need > _items.Length)
        {
            Array.Resize(ref _items, Math.Max(need, Math.Max(64, _items.Length * 2)));
        }
    }

    /// <summary>Fills the whole frame with <paramref name="color"/>, whatever clip is in force.</summary>
    public void Clear(DrawColor color) =>
        Add(new DrawCommand { Kind = DrawCommandKind.Clear, Color = color });

    /// <summary>Draws a rectangle of one colour.</summary>
    public void FillRect(DrawRect rect, DrawColor color, DrawBlend blend = DrawBlend.Alpha) =>
        Add(new DrawCommand { Kind = DrawCommandKind.SolidQuad, Rect = rect, Color = color, Blend = blend });

    /// <summary>Draws the <paramref name="uv"/> part of <paramref name="texture"/> into <paramref name="rect"/>, multiplied by <paramref name="tint"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="texture"/> is null.</exception>
    /// <exception cref="ObjectDisposedException"><paramref name="texture"/> was released.</exception>
    public void DrawTexture(DrawTexture texture, DrawRect rect, DrawRect uv, DrawColor tint, DrawBlend blend = DrawBlend.Alpha)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ObjectDisposedException.ThrowIf(texture.IsReleased, texture);
        Add(new DrawCommand { Kind = DrawCommandKind.TexturedQuad, Texture = texture, Rect = rect, Uv = uv, Color = tint, Blend = blend });
    }

    /// <summary>Draws the <paramref name="uv"/> part of a render target's content into <paramref name="rect"/>, multiplied by <paramref name="tint"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="source"/> is null.</exception>
    /// <exception cref="ObjectDisposedException"><paramref name="source"/> was released.</exception>
    public void DrawTarget(DrawTarget source, DrawRect rect, DrawRect uv, DrawColor tint, DrawBlend blend = DrawBlend.Alpha)
    {
        ArgumentNullException.ThrowIfNull(source);
        ObjectDisposedException.ThrowIf(source.IsReleased, source);
        Add(new DrawCommand { Kind = DrawCommandKind.TexturedQuad, SourceTarget = source, Rect = rect, Uv = uv, Color = tint, Blend = blend });
    }

    /// <summary>
    /// Draws triangles; vertex colours multiply the texture (or stand alone without one). At most one of
    /// <paramref name="texture"/> and <paramref name="sourceTarget"/> may be set. The arrays are kept, not copied.
    /// </summary>
    /// <exception cref="ArgumentException">The index count is not a multiple of three, an index is out of range, or both sources are set.</exception>
    public void DrawTriangles(DrawVertex[] vertices, int[] indices, DrawTexture? texture = null, DrawTarget? sourceTarget = null, DrawBlend blend = DrawBlend.Alpha)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Triangles need three indices each.", nameof(indices));
        }

        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException("Index " + i + " is outside the " + vertices.Length + " vertices.", nameof(indices));
            }
        }

        if (texture is not null && sourceTarget is not null)
        {
            throw new ArgumentException("Give a texture or a target, not both.", nameof(sourceTarget));
        }

        Add(new DrawCommand
        {
            Kind = DrawCommandKind.Triangles,
            Vertices = vertices,
            Indices = indices,
            Texture = texture,
            SourceTarget = sourceTarget,
            Color = DrawColor.White,
            Blend = blend,
        });
    }

    /// <summary>Draws what follows into <paramref name="target"/> (its own pixel space, origin top-left) until <see cref="EndTarget"/>.</summary>
    /// <exception cref="ObjectDisposedException"><paramref name="target"/> was released.</exception>
    public void BeginTarget(DrawTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ObjectDisposedException.ThrowIf(target.IsReleased, target);
        target.MarkWritten();
        Add(new DrawCommand { Kind = DrawCommandKind.BeginTarget, Target = target, Rect = new DrawRect(0, 0, target.Width, target.Height) });
        _targetDepth++;
    }

    /// <summary>Ends the innermost target.</summary>
    /// <exception cref="InvalidOperationException">No target is begun.</exception>
    public void EndTarget()
    {
        if (_targetDepth == 0)
        {
            throw new InvalidOperationException("EndTarget without a matching BeginTarget.");
        }

        Add(new DrawCommand { Kind = DrawCommandKind.EndTarget });
        _targetDepth--;
    }

    /// <summary>
    /// Copies a source over the whole of <paramref name="destination"/> (the frame when null), through a shader
    /// pass when <paramref name="shader"/> is set. Exactly one of <paramref name="texture"/> and <paramref name="sourceTarget"/> is the source.
    /// </summary>
    /// <exception cref="ArgumentException">Neither or both sources are set.</exception>
    public void Blit(DrawTexture? texture, DrawTarget? sourceTarget, DrawTarget? destination, DrawBlit? shader)
    {
        if ((texture is null) == (sourceTarget is null))
        {
            throw new ArgumentException("A blit needs exactly one source.", nameof(sourceTarget));
        }

        destination?.MarkWritten();
        Add(new DrawCommand
        {
            Kind = DrawCommandKind.Blit,
            Texture = texture,
            SourceTarget = sourceTarget,
            Target = destination,
            Blit = shader,
            Color = DrawColor.White,
            Uv = DrawRect.UnitUv,
        });
    }

    /// <summary>Asks the backend to read pixels of <paramref name="source"/> back once it has drawn what comes before.</summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public void Readback(DrawTarget source, DrawReadback request)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(request);
        Add(new DrawCommand { Kind = DrawCommandKind.Readback, SourceTarget = source, Readback = request, Rect = request.Area });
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

        Add(new DrawCommand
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
        Add(new DrawCommand { Kind = DrawCommandKind.PushClip, Rect = rect });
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

        Add(new DrawCommand { Kind = DrawCommandKind.PopClip });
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

        AddMade(other._items.AsSpan(0, other._count));
        _clipDepth += other._clipDepth;
        _targetDepth += other._targetDepth;
    }

    /// <summary>Replaces the content of <paramref name="target"/> with a copy of this list.</summary>
    public void CopyTo(DrawList target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (ReferenceEquals(target, this))
        {
            return;
        }

        target.Reset();
        target.AddMade(_items.AsSpan(0, _count));
        target._clipDepth = _clipDepth;
        target._targetDepth = _targetDepth;
    }

    // The commands as a read-only list, without copying them.
    private sealed class CommandView(DrawList owner) : IReadOnlyList<DrawCommand>
    {
        public int Count => owner._count;

        public DrawCommand this[int index]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)owner._count, nameof(index));
                return owner._items[index];
            }
        }

        public IEnumerator<DrawCommand> GetEnumerator()
        {
            for (int i = 0; i < owner._count; i++)
            {
                yield return owner._items[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
