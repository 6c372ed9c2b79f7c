using Engine.Rendering;
using Engine.Text;

namespace Engine.UI;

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

    /// <summary>Keeps what element <paramref name="i"/> just made (<paramref name="made"/>) and what it was made from.</summary>
    public void Keep(int i, Graphic graphic, CanvasRenderer renderer, float alpha, long placed, int height, bool readsTexture, DrawTexture? texture, ReadOnlySpan<DrawCommand> made)
    {
        if ((uint)i >= (uint)_entries.Length)
        {
            Array.Resize(ref _entries, i + 1);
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
            Alpha = alpha,
            Kept = true,
            IsText = graphic is Text,
            ReadsTexture = readsTexture,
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
        public float Alpha;
        public bool Kept;
        public bool IsText;

        // The mesh was drawn (not culled, not empty), so drawing asked for the texture.
        public bool ReadsTexture;
    }
}
