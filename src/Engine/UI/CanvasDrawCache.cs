using Engine.Rendering;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// One flag per element of a canvas's order, set by the element's renderer whenever what it draws changes (and
/// by the graphic when its texture's source does): an element whose flag is clear is known unchanged without
/// reading its objects. Main thread.
/// </summary>
internal sealed class DrawChangeMarks
{
    private bool[] _marks = [];

    /// <summary>Flags element <paramref name="i"/> changed (a slot beyond the order is ignored).</summary>
    public void Mark(int i)
    {
        var marks = _marks;
        if ((uint)i < (uint)marks.Length)
        {
            marks[i] = true;
        }
    }

    /// <summary>Whether element <paramref name="i"/> was flagged since its flag was last cleared.</summary>
    public bool IsMarked(int i) => (uint)i >= (uint)_marks.Length || _marks[i];

    public void Unmark(int i)
    {
        if ((uint)i < (uint)_marks.Length && _marks[i])
        {
            _marks[i] = false;
        }
    }

    /// <summary>For an order made again: <paramref name="count"/> elements, each flagged.</summary>
    public void MarkAll(int count)
    {
        if (_marks.Length < count)
        {
            _marks = new bool[count];
        }

        Array.Fill(_marks, true);
    }
}

/// <summary>
/// The draw commands each element of a canvas's order made at its last draw, with what they were made from: an
/// element whose renderer (its mesh included), placement, texture, alpha, material tags and frame height did not change adds them again as
/// they are, without reading its mesh. For canvases drawn without a camera. Main thread.
/// </summary>
internal sealed class CanvasDrawCache
{
    // Commands no element refers to any more are dropped once they outnumber the live ones.
    private const int CompactFrom = 1024;

    private Entry[] _entries = [];

    // Where each element's commands went in the list last drawn into, apart from the entries: written every frame.
    private ListPlace[] _places = [];
    private DrawCommand[] _commands = [];
    private DrawCommand[] _spare = [];
    private int _used;
    private int _live;

    /// <summary>How an element's kept commands compare with its inputs now.</summary>
    public enum Outcome
    {
        /// <summary>The kept commands were added to the list.</summary>
        Added,

        /// <summary>Something changed; nothing was read or asked for.</summary>
        Changed,

        /// <summary>Only the texture differs (or was released): it was asked for once and is handed out.</summary>
        TextureChanged,
    }

    /// <summary>Forgets everything (the order was made again).</summary>
    public void Clear()
    {
        Array.Clear(_entries);
        Array.Clear(_places);
        Array.Clear(_commands, 0, _used);
        _used = 0;
        _live = 0;
    }

    /// <summary>Before a walk that is not inside another: makes room for <paramref name="count"/> elements and drops dead commands.</summary>
    public void Begin(int count)
    {
        if (_entries.Length < count)
        {
            Array.Resize(ref _entries, count);
            Array.Resize(ref _places, count);
        }

        if (_used > CompactFrom && _used > 2 * _live)
        {
            Compact();
        }
    }

    /// <summary>
    /// Adds element <paramref name="i"/>'s kept commands to <paramref name="target"/> when they were made from the
    /// same inputs. The texture is asked for exactly when drawing the mesh afresh would ask for it.
    /// </summary>
    public Outcome TryAdd(int i, Graphic graphic, CanvasRenderer renderer, float alpha, long placed, int height, DrawList target, out DrawTexture? texture)
    {
        texture = null;
        if ((uint)i >= (uint)_entries.Length)
        {
            return Outcome.Changed;
        }

        ref readonly var e = ref _entries[i];
        if (!e.Kept
            || e.Renderer != renderer.DrawVersion
            || e.Placed != placed
            || e.Height != height
            || BitConverter.SingleToInt32Bits(e.Alpha) != BitConverter.SingleToInt32Bits(alpha)
            || e.Tags != Material.TagVersion
            || (e.IsText && e.Atlas != GlyphAtlas.Generation))
        {
            return Outcome.Changed;
        }

        if (e.ReadsTexture)
        {
            texture = graphic.RenderTexture;
            if (!ReferenceEquals(texture, e.Texture) || texture is { IsReleased: true })
            {
                return Outcome.TextureChanged;
            }
        }

        target.AddMade(new ReadOnlySpan<DrawCommand>(_commands, e.Start, e.Count));
        return Outcome.Added;
    }

    /// <summary>Whether element <paramref name="i"/>'s renderer or mesh changed since its commands were kept (or none are).</summary>
    public bool RendererChanged(int i, CanvasRenderer renderer) => (uint)i >= (uint)_entries.Length || !_entries[i].Kept || _entries[i].Renderer != renderer.DrawVersion;

    /// <summary>
    /// Whether element <paramref name="i"/>'s kept commands still hold, its renderer (watched through
    /// <paramref name="marks"/>) having told of no change: its objects are not read. Answers where they lie in
    /// <see cref="Commands"/>.
    /// </summary>
    public bool TryUnchanged(int i, DrawChangeMarks marks, float alpha, long placed, int height, out int start, out int count)
    {
        start = 0;
        count = 0;
        if ((uint)i >= (uint)_entries.Length || marks.IsMarked(i))
        {
            return false;
        }

        ref readonly var e = ref _entries[i];
        if (!e.Kept
            || !e.TextureWatched
            || e.Placed != placed
            || e.Height != height
            || BitConverter.SingleToInt32Bits(e.Alpha) != BitConverter.SingleToInt32Bits(alpha)
            || e.Tags != Material.TagVersion
            || e.Pixels != EngineObject.PixelsVersion
            || (e.IsText && e.Atlas != GlyphAtlas.Generation))
        {
            return false;
        }

        // A text's texture is the glyph atlas, asked for as drawing would (it uploads new glyphs).
        if (e.ReadsTexture && e.IsText && (!ReferenceEquals(GlyphAtlas.Texture, e.Texture) || e.Texture!.IsReleased))
        {
            return false;
        }

        start = e.Start;
        count = e.Count;
        return true;
    }

    /// <summary>
    /// For a walk about to draw element <paramref name="i"/> afresh into <paramref name="target"/>: asks for the kept
    /// commands it will overwrite and the list items it will most likely write.
    /// </summary>
    public void FetchKept(int i, DrawList? target)
    {
        if ((uint)i >= (uint)_entries.Length)
        {
            return;
        }

        ref readonly var e = ref _entries[i];
        if (!e.Kept || e.Count == 0)
        {
            return;
        }

        CacheLines.Fetch<DrawCommand>(new ReadOnlySpan<DrawCommand>(_commands, e.Start, e.Count), 12);
        var place = _places[i];
        target?.FetchItems(place.Generation, place.Position, e.Count);
    }

    /// <summary>Whether drawing element <paramref name="i"/> will read its objects (what <see cref="TryUnchanged"/> checks first).</summary>
    public bool NeedsObjects(int i, DrawChangeMarks marks)
    {
        if ((uint)i >= (uint)_entries.Length || marks.IsMarked(i))
        {
            return true;
        }

        ref readonly var e = ref _entries[i];
        return !e.Kept || !e.TextureWatched || e.Pixels != EngineObject.PixelsVersion || e.Tags != Material.TagVersion;
    }

    /// <summary>
    /// Takes element <paramref name="i"/>'s <paramref name="count"/> kept commands as added to
    /// <paramref name="target"/> when the frame before left them at the position the list has reached (see
    /// <see cref="DrawList.TryReuse"/>): nothing is copied.
    /// </summary>
    public bool TryReuse(int i, DrawList target, int count)
    {
        ref var place = ref _places[i];
        int at = target.Count;
        if (!target.TryReuse(place.Generation, place.Position, count))
        {
            return false;
        }

        place = new ListPlace(target.Generation, at);
        return true;
    }

    /// <summary>Records that element <paramref name="i"/>'s commands go to <paramref name="target"/> from <paramref name="position"/> on.</summary>
    public void Placed(int i, DrawList target, int position)
    {
        if ((uint)i < (uint)_places.Length)
        {
            _places[i] = new ListPlace(target.Generation, position);
        }
    }

    /// <summary>The kept commands, for runs answered by <see cref="TryUnchanged"/> (valid until the next keep).</summary>
    public ReadOnlySpan<DrawCommand> Commands(int start, int count) => new(_commands, start, count);

    /// <summary>After <see cref="TryAdd"/> added element <paramref name="i"/>'s commands: what they were made from holds now.</summary>
    public void Confirmed(int i) => _entries[i].Pixels = EngineObject.PixelsVersion;

    /// <summary>Keeps what element <paramref name="i"/> just made (<paramref name="made"/>) and what it was made from.</summary>
    public void Keep(int i, Graphic graphic, CanvasRenderer renderer, float alpha, long placed, int height, bool readsTexture, bool textureWatched, DrawTexture? texture, ReadOnlySpan<DrawCommand> made)
    {
        if ((uint)i >= (uint)_entries.Length)
        {
            Array.Resize(ref _entries, i + 1);
            Array.Resize(ref _places, i + 1);
        }

        ref var e = ref _entries[i];
        int start;
        if (e.Kept && made.Length <= e.Count)
        {
            start = e.Start;
            Array.Clear(_commands, start + made.Length, e.Count - made.Length);
        }
        else
        {
            if (_used + made.Length > _commands.Length)
            {
                Array.Resize(ref _commands, Math.Max(_used + made.Length, Math.Max(256, _commands.Length * 2)));
            }

            start = _used;
            _used += made.Length;
        }

        _live += made.Length - (e.Kept ? e.Count : 0);
        made.CopyTo(_commands.AsSpan(start));
        e = new Entry
        {
            Texture = texture,
            Placed = placed,
            Renderer = renderer.DrawVersion,
            Start = start,
            Count = made.Length,
            Height = height,
            Tags = Material.TagVersion,
            Atlas = GlyphAtlas.Generation,
            Pixels = EngineObject.PixelsVersion,
            Alpha = alpha,
            Kept = true,
            IsText = graphic is Text,
            ReadsTexture = readsTexture,
            TextureWatched = textureWatched,
        };
    }

    // Moves the live runs to the front of the spare buffer in element order; the old buffer becomes the spare.
    private void Compact()
    {
        if (_spare.Length < _commands.Length)
        {
            _spare = new DrawCommand[_commands.Length];
        }

        int at = 0;
        for (int i = 0; i < _entries.Length; i++)
        {
            ref var e = ref _entries[i];
            if (e.Kept && e.Count > 0)
            {
                Array.Copy(_commands, e.Start, _spare, at, e.Count);
                e.Start = at;
                at += e.Count;
            }
        }

        Array.Clear(_commands, 0, _used);
        (_commands, _spare) = (_spare, _commands);
        _used = at;
        _live = at;
    }

    private readonly record struct ListPlace(long Generation, int Position);

    private struct Entry
    {
        // The texture the mesh was drawn with, when it was asked for.
        public DrawTexture? Texture;
        public long Placed;
        public int Renderer;
        public int Start;
        public int Count;
        public int Height;
        public int Tags;
        public int Atlas;
        public int Pixels;
        public float Alpha;
        public bool Kept;
        public bool IsText;

        // The mesh was drawn (not culled, not empty), so drawing asked for the texture.
        public bool ReadsTexture;

        // The graphic's texture follows only inputs that tell of their changes (or is the glyph atlas).
        public bool TextureWatched;
    }
}
