using System.Numerics;
using System.Reflection;
using static Engine.CacheLines;

namespace Engine.UI;

/// <summary>What a canvas-tree walk does at each element; a struct so the walk allocates nothing.</summary>
/// <typeparam name="TState">What an element hands down to its children (group alpha, clip, raycast blocking).</typeparam>
internal interface ICanvasTreeVisitor<TState>
{
    /// <summary>Before the first element; <paramref name="outermost"/> when no other walk of the order is under way.</summary>
    void Begin(CanvasTreeOrder order, bool outermost);

    /// <summary>Applies an enabled canvas group on an element to the state handed down.</summary>
    TState Group(CanvasGroup group, TState state);

    /// <summary>The graphic of element <paramref name="index"/> of <paramref name="order"/>, its depth already numbered; false <paramref name="showGraphic"/> for a hidden mask graphic.</summary>
    void Graphic(Graphic graphic, CanvasTreeOrder order, int index, bool showGraphic, in TState state);

    /// <summary>After the last element of a walk that ran to its end.</summary>
    void End();

    /// <summary>A masking element; false leaves its children unvisited (their graphics still take depth numbers).</summary>
    bool EnterClip(RectTransform rect, ref TState state);

    /// <summary>After the children of a masking element that <see cref="EnterClip"/> let in.</summary>
    void ExitClip();

    /// <summary>True for drawing (it reads the meshes), false for hitting: what the walk fetches ahead.</summary>
    bool Draws { get; }

    /// <summary>Hitting only: whether the graphics that test their rectangle are tested from the order's kept placements (then their objects are not fetched).</summary>
    bool HitsFromPlacements { get; }
}

/// <summary>
/// Walks a canvas's tree in hierarchy order, the one order drawing and hitting share: skips inactive objects
/// and nested canvases sorting on their own, hands canvas groups and masks to the visitor, and numbers every
/// graphic it passes in <see cref="Graphic.Depth"/>. Main thread.
/// </summary>
/// <remarks>
/// The order is kept per canvas as one flat array (<see cref="CanvasTreeOrder"/>) and made again only after a
/// tree changed shape or liveness (<see cref="EngineObject.TreeVersion"/>): a frame then reads one array in
/// sequence instead of chasing each element's object, component list and child list, which costs most once
/// the tree no longer fits the processor caches.
/// </remarks>
internal static class CanvasTreeWalk
{
    // How many elements ahead of the walk their objects are fetched into the cache.
    private const int FetchAhead = 16;

    // Bytes of a graphic (from its type pointer) holding what drawing reads of an unchanged one: the fields an
    // image reads for its texture lie below this. And of a renderer, up to its draw version.
    private const int GraphicDrawBytes = 104;
    private const int RendererVersionBytes = 72;

    public static void Walk<TVisitor, TState>(Canvas canvas, ref TVisitor visitor, TState state)
        where TVisitor : struct, ICanvasTreeVisitor<TState>
    {
        var order = canvas.TreeOrder;
        if (order.Version != EngineObject.TreeVersion || order.Count == 0)
        {
            if (order.Walking > 0)
            {
                // A walk from inside a walk of this canvas, after the tree changed: the outer walk keeps the
                // order it began with.
                order = new CanvasTreeOrder();
            }

            order.Build(canvas);
        }

        if (order.Count == 0)
        {
            return;
        }

        int depth = 0;
        order.Place();
        order.BeginWalk();
        visitor.Begin(order, order.Walking == 0);
        order.Walking++;
        try
        {
            Visit(order, 0, ref visitor, state, ref depth);
            visitor.End();
        }
        finally
        {
            order.Walking--;
        }
    }

    // Visits node i and its subtree; answers the index after the subtree.
    private static int Visit<TVisitor, TState>(CanvasTreeOrder order, int i, ref TVisitor visitor, TState state, ref int depth)
        where TVisitor : struct, ICanvasTreeVisitor<TState>
    {
        var nodes = order.Nodes;
        if (CacheLines.Supported)
        {
            FetchAheadOf(order, i, visitor.Draws, visitor.HitsFromPlacements);
        }

        ref readonly var node = ref nodes[i];
        int end = node.End;
        if (node.Extra == 0)
        {
            // Most elements have a graphic at most: nothing else of theirs is read.
            if (node.Graphic is { } plain)
            {
                order.Number(i, plain, ref depth);
                visitor.Graphic(plain, order, i, true, state);
            }

            for (int next = i + 1; next < end;)
            {
                next = Visit(order, next, ref visitor, state, ref depth);
            }

            return end;
        }

        ref readonly var extra = ref order.Extras[node.Extra - 1];
        if (extra.Nested is { } nested && SortsOnItsOwn(nested.SceneObject, order.Canvas!))
        {
            // Walked on its own, by its sorting order.
            return end;
        }

        for (int k = 0; k < extra.GroupCount; k++)
        {
            state = visitor.Group(order.Groups[extra.FirstGroup + k], state);
        }

        if (node.Graphic is { } graphic)
        {
            order.Number(i, graphic, ref depth);
            visitor.Graphic(graphic, order, i, extra.Mask is not { } mask || mask.ShowMaskGraphic, state);
        }

        bool entered = false;
        if (extra.Clip is { } clip)
        {
            if (!visitor.EnterClip(clip, ref state))
            {
                // Numbers the graphics below a mask the visitor kept out, so the ones after it keep their depth.
                for (int j = i + 1; j < end;)
                {
                    ref readonly var below = ref nodes[j];
                    if (below.Extra != 0 && order.Extras[below.Extra - 1].Nested is { } c && SortsOnItsOwn(c.SceneObject, order.Canvas!))
                    {
                        j = below.End;
                        continue;
                    }

                    if (below.Graphic is { } g)
                    {
                        order.Number(j, g, ref depth);
                    }

                    j++;
                }

                return end;
            }

            entered = true;
        }

        int child = i + 1;
        while (child < end)
        {
            child = Visit(order, child, ref visitor, state, ref depth);
        }

        if (entered)
        {
            visitor.ExitClip();
        }

        return end;
    }

    // Whether sorting is set is read at each walk: it changes without the tree changing.
    private static bool SortsOnItsOwn(SceneObject so, Canvas canvas)
    {
        for (int i = 0; i < so.ComponentCount; i++)
        {
            if (so.ComponentAt(i) is Canvas c && c.IsActiveAndEnabled && c.OverrideSorting && !ReferenceEquals(c, canvas))
            {
                return true;
            }
        }

        return false;
    }

    // The walk visits the flat order in sequence, so the elements it reaches next are known: their objects are
    // fetched now, and the cache misses of many elements overlap instead of stalling the walk one by one.
    // Placements come from the order's own arrays, read in sequence: transforms are not fetched for them. An
    // element whose kept draw commands still hold reads only its graphic's first fields (the texture it asks for)
    // and its renderer's version; the rest of the renderer, the mesh and its arrays are fetched, half the distance
    // later, only once the version shows a change.
    private static void FetchAheadOf(CanvasTreeOrder order, int i, bool draws, bool hitsFromPlacements)
    {
        var nodes = order.Nodes;
        int count = order.Count;
        int far = i + FetchAhead;
        int near = i + (FetchAhead / 2);
        if (draws && order.DrawCache is { } kept && order.WatchesRenderers)
        {
            // Unchanged elements are known from the order's own arrays: only the others' objects are fetched.
            if (far < count && nodes[far].Renderer is not null && kept.NeedsObjects(far, order.Marks))
            {
                FetchBytes(nodes[far].Graphic, 0, GraphicDrawBytes);
                FetchBytes(nodes[far].Renderer, 0, RendererVersionBytes);
            }

            if (near < count && nodes[near].Renderer is { } changed && kept.NeedsObjects(near, order.Marks))
            {
                FetchForDrawing(nodes[near].Graphic, changed, false);
                kept.FetchKept(near, UIRenderer.DrawingInto);
            }

            // The mesh's arrays a step later still: reaching them reads the mesh fetched above.
            int close = i + (FetchAhead / 4);
            if (close < count && nodes[close].Renderer is { } redrawn && kept.NeedsObjects(close, order.Marks))
            {
                redrawn.Mesh.FetchArrays();
            }

            return;
        }

        if (far < count)
        {
            ref readonly var n = ref nodes[far];
            if (draws)
            {
                FetchBytes(n.Graphic, 0, GraphicDrawBytes);
                FetchBytes(n.Renderer, 0, RendererVersionBytes);
            }
            else if (n.Graphic is not null && !(hitsFromPlacements && n.HitsByRectangle && order.HitFlagsKnown))
            {
                // Hitting reaches the rectangle through the graphic's object.
                Fetch(order.TransformAt(far), 3);
                Fetch(n.Graphic, 4);
                Fetch(n.Renderer, 3);
                Fetch(order.SceneObjectAt(far), 1);
            }
        }

        if (draws && near < count && nodes[near].Renderer is { } cr && (order.DrawCache is not { } cache || cache.RendererChanged(near, cr)))
        {
            FetchForDrawing(nodes[near].Graphic, cr, true);
        }
    }

    private static void FetchForDrawing(Graphic? graphic, CanvasRenderer cr, bool arrays)
    {
        Fetch(graphic, 4);
        Fetch(cr, 3);
        Fetch(cr.Mesh, 1);
        if (arrays)
        {
            cr.Mesh.FetchArrays();
        }
    }
}

/// <summary>
/// One element of a canvas's walking order: what every walk reads of it. What few elements have (masks, nested
/// canvases, groups) is kept apart in <see cref="CanvasTreeExtra"/>, so the walks stream through less memory.
/// </summary>
internal struct CanvasTreeNode
{
    /// <summary>The element's live graphic, null when it has none.</summary>
    public Graphic? Graphic;

    // What the walk fetches ahead, as it was when the order was made (the visitors read the live objects).
    public CanvasRenderer? Renderer;

    /// <summary>Index after the element's last descendant.</summary>
    public int End;

    /// <summary>1 + the index of the element's masks, nested canvas and groups in <see cref="CanvasTreeOrder.Extras"/>; 0 when it has none.</summary>
    public int Extra;

    /// <summary>The graphic tests its rectangle (its type keeps the base hit test) and the element has one.</summary>
    public bool HitsByRectangle;

    /// <summary>The graphic's texture follows only inputs whose setters tell its renderer's watcher (or is the glyph atlas).</summary>
    public bool TextureWatched;
}

/// <summary>What only some elements of a walking order have.</summary>
internal struct CanvasTreeExtra
{
    /// <summary>The last live mask on the element: it hides the graphic unless it shows it.</summary>
    public Mask? Mask;

    /// <summary>A live canvas on the element below the walked one: when it sorts on its own, the walk leaves the element out.</summary>
    public Canvas? Nested;

    /// <summary>The element's rectangle when a live mask clips its children, else null.</summary>
    public RectTransform? Clip;

    /// <summary>The enabled canvas groups on the element, in component order, in <see cref="CanvasTreeOrder.Groups"/>.</summary>
    public int FirstGroup;

    public int GroupCount;
}

/// <summary>What a hit test against an element's rectangle reads, as its transform would answer it.</summary>
internal struct HitPlacement
{
    public Matrix4x4 WorldToLocal;
    public Vector3 Origin;
    public Vector3 Normal;
    public Rect Rect;
}

/// <summary>
/// A canvas's elements in walking order, made again when <see cref="EngineObject.TreeVersion"/> moves, with the
/// world placement of every element kept beside it: placed again only below a transform whose stamps moved.
/// Main thread.
/// </summary>
internal sealed class CanvasTreeOrder
{
    // Moves whenever a graphic's raycast target or a renderer's cull flag changes: the hit flags kept per
    // element are read again then. Never reset, like the tree version.
    private static long s_hitFlagsVersion;

    public CanvasTreeNode[] Nodes { get; private set; } = [];

    public CanvasGroup[] Groups { get; private set; } = [];

    /// <summary>Masks, nested canvases and groups of the elements that have them (see <see cref="CanvasTreeNode.Extra"/>).</summary>
    public CanvasTreeExtra[] Extras { get; private set; } = [];

    // Per element, read only when placements change or a hit needs its objects.
    private Transform[] _transforms = [];
    private SceneObject[] _sceneObjects = [];
    private int _extraCount;

    public int Count { get; private set; }

    public int Version { get; private set; }

    /// <summary>The canvas whose tree this is.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>Walks of this order under way.</summary>
    public int Walking { get; set; }

    /// <summary>Set by the renderers of this order's elements when what they draw changes; see <see cref="WatchesRenderers"/>.</summary>
    public DrawChangeMarks Marks { get; } = new();

    /// <summary>
    /// Whether the renderers of this order tell <see cref="Marks"/> of their changes and the order is current: no
    /// other order holds its elements (they would tell only one of the two).
    /// </summary>
    public bool WatchesRenderers => !_sharesElements && Version == EngineObject.TreeVersion;

    /// <summary>Whether the kept hit flags (raycast target and not culled) are current.</summary>
    public bool HitFlagsKnown => _hitFlagsAt == s_hitFlagsVersion;

    private int _groupCount;

    // Per element: world matrix, world rotation, hit test data and the stamps they were made at.
    private Matrix4x4[] _world = [];
    private Quaternion[] _rotation = [];
    private HitPlacement[] _hits = [];

    // Per element: screen bounds outside which a camera-less hit test of its rectangle cannot succeed (see
    // ScreenBounds), so most misses read 16 bytes instead of the whole hit data.
    private Vector4[] _hitBounds = [];
    private long[] _ownSeen = [];
    private long[] _treeSeen = [];
    private long[] _placedAtStamp = [];
    private long _placements;
    private bool _placed;
    private long _placedAt;

    // Per element: the depth this order last gave its graphic, and whether it is a raycast target not culled.
    private int[] _depths = [];
    private bool[] _hitFlags = [];
    private long _hitFlagsAt = -1;

    // Whether another canvas's order holds some of these elements (a nested canvas, or this one is nested):
    // its walks number the same graphics, so the depths kept here cannot be trusted.
    private bool _sharesElements;

    // Counts walks begun of any order: one begun inside a walk of this order may have numbered the same graphics.
    private static int s_walksBegun;
    private int _walkBegun;

    internal static void HitFlagsChanged() => s_hitFlagsVersion++;

    /// <summary>At the start of a walk: the depths kept here are trusted until another walk begins.</summary>
    public void BeginWalk() => _walkBegun = ++s_walksBegun;

    public void Build(Canvas canvas)
    {
        // Storage is kept and cleared of old references, so a rebuilt order frees what left the tree.
        for (int i = 0; i < Count; i++)
        {
            if (Nodes[i].Renderer is { } r && r.WatchedBy(Marks))
            {
                r.Watch(null, 0);
            }
        }

        Array.Clear(Nodes, 0, Count);
        Array.Clear(_transforms, 0, Count);
        Array.Clear(_sceneObjects, 0, Count);
        Array.Clear(Groups, 0, _groupCount);
        Array.Clear(Extras, 0, _extraCount);
        Count = 0;
        _groupCount = 0;
        _extraCount = 0;
        Canvas = canvas;
        _sharesElements = canvas.FindParentCanvas() is not null;
        Add(canvas.Transform, canvas);
        Version = EngineObject.TreeVersion;
        if (_world.Length < Nodes.Length)
        {
            int n = Nodes.Length;
            _world = new Matrix4x4[n];
            _rotation = new Quaternion[n];
            _hits = new HitPlacement[n];
            _hitBounds = new Vector4[n];
            _ownSeen = new long[n];
            _treeSeen = new long[n];
            _placedAtStamp = new long[n];
            _depths = new int[n];
            _hitFlags = new bool[n];
        }

        _placed = false;
        _hitFlagsAt = -1;
        DrawCache?.Clear();
        Marks.MarkAll(Count);
        if (!_sharesElements)
        {
            // Claimed once the whole tree is known not to share elements with a nested canvas.
            for (int i = 0; i < Count; i++)
            {
                Nodes[i].Renderer?.Watch(Marks, i);
            }
        }
        Array.Fill(_depths, -1, 0, Count);
    }

    /// <summary>The transform of element <paramref name="i"/>.</summary>
    public Transform TransformAt(int i) => _transforms[i];

    /// <summary>The object of element <paramref name="i"/>.</summary>
    public SceneObject SceneObjectAt(int i) => _sceneObjects[i];

    /// <summary>World matrix of element <paramref name="i"/>, as its transform's <see cref="Transform.LocalToWorldMatrix"/>.</summary>
    public ref readonly Matrix4x4 World(int i)
    {
        Place();
        return ref _world[i];
    }

    /// <summary>Moves whenever element <paramref name="i"/> is placed again (also after the order was made again).</summary>
    public long WorldStamp(int i)
    {
        Place();
        return _placedAtStamp[i];
    }

    /// <summary>What drawing made of each element, kept while its inputs stay; null until a walk draws from it.</summary>
    public CanvasDrawCache? DrawCache { get; set; }

    /// <summary>Hit test data of element <paramref name="i"/>, as its transform would compute it.</summary>
    public ref readonly HitPlacement Hit(int i)
    {
        Place();
        return ref _hits[i];
    }

    /// <summary>
    /// False when a camera-less hit test of element <paramref name="i"/>'s rectangle (<see cref="Hit"/>) at
    /// <paramref name="screenPoint"/> is sure to fail; true when it has to be made.
    /// </summary>
    public bool MayHit(int i, Vector2 screenPoint)
    {
        Place();
        var b = _hitBounds[i];
        return screenPoint.X >= b.X && screenPoint.Y >= b.Y && screenPoint.X <= b.Z && screenPoint.Y <= b.W;
    }

    /// <summary>Whether element <paramref name="i"/>'s graphic is a raycast target and its renderer does not cull.</summary>
    public bool HitFlag(int i)
    {
        if (_hitFlagsAt != s_hitFlagsVersion)
        {
            ReadHitFlags();
        }

        return _hitFlags[i];
    }

    /// <summary>Gives element <paramref name="i"/>'s graphic the next depth; an unchanged depth is not written, so its memory stays clean.</summary>
    public void Number(int i, Graphic graphic, ref int depth)
    {
        if (_sharesElements || _walkBegun != s_walksBegun || _depths[i] != depth)
        {
            if (graphic.Depth != depth)
            {
                graphic.Depth = depth;
            }

            _depths[i] = depth;
        }

        depth++;
    }

    /// <summary>Brings the kept placements up to date; does nothing when no transform changed since.</summary>
    public void Place()
    {
        // Asked at every element of a walk: the check is kept small enough to be inlined.
        if (!_placed || EngineObject.PlacementVersion != _placedAt)
        {
            PlaceAll();
        }
    }

    private void PlaceAll()
    {
        long version = EngineObject.PlacementVersion;
        if (Count == 0)
        {
            return;
        }

        var root = _transforms[0];
        var world = root.LocalToWorldMatrix;
        var rotation = root.Rotation;
        var rect = root is RectTransform rt ? rt.Rect : default;
        bool moved = !_placed
            || root.OwnStamp != _ownSeen[0]
            || !Transform.SameBits(world, _world[0])
            || !Transform.SameBits(rotation, _rotation[0])
            || !Transform.SameBits(rect, _hits[0].Rect);
        if (moved)
        {
            _placedAtStamp[0] = ++_placements;
            _world[0] = world;
            _rotation[0] = rotation;
            _hits[0] = new HitPlacement
            {
                WorldToLocal = root.WorldToLocalMatrix,
                Origin = root.Position,
                Normal = root.TransformDirection(Vector3.UnitZ),
                Rect = rect,
            };
            _hitBounds[0] = ScreenBounds(_hits[0]);
        }

        if (moved || root.TreeStamp != _treeSeen[0])
        {
            PlaceChildren(0, moved);
        }

        _ownSeen[0] = root.OwnStamp;
        _treeSeen[0] = root.TreeStamp;
        _placed = true;
        _placedAt = version;
    }

    // A child is placed again when its own values or its parent's placement changed; a subtree none of whose
    // transforms changed is passed over without reading them.
    private void PlaceChildren(int parent, bool parentMoved)
    {
        var nodes = Nodes;
        int end = nodes[parent].End;
        for (int c = parent + 1; c < end; c = nodes[c].End)
        {
            var t = _transforms[c];
            bool moved = parentMoved || t.OwnStamp != _ownSeen[c];
            if (moved)
            {
                PlaceOne(c, parent, t);
            }

            if (moved || t.TreeStamp != _treeSeen[c])
            {
                PlaceChildren(c, moved);
            }

            _ownSeen[c] = t.OwnStamp;
            _treeSeen[c] = t.TreeStamp;
        }
    }

    // The same arithmetic as the transform's own properties, with the parent's placement taken from here.
    private void PlaceOne(int c, int parent, Transform t)
    {
        ref readonly var parentWorld = ref _world[parent];
        var world = t.LocalMatrix() * parentWorld;
        var rotation = EngineMath.Multiply(_rotation[parent], t.LocalRotation);
        _placedAtStamp[c] = ++_placements;
        _world[c] = world;
        _rotation[c] = rotation;
        _hits[c] = new HitPlacement
        {
            WorldToLocal = Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity,
            Origin = Vector3.Transform(t.LocalPosition, parentWorld),
            Normal = EngineMath.Rotate(rotation, Vector3.UnitZ),
            Rect = t is RectTransform rt ? rt.Rect : default,
        };
        _hitBounds[c] = ScreenBounds(_hits[c]);
    }

    private static readonly Vector4 s_everywhere = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    // A camera-less hit test casts along z: for a rectangle facing the screen, the point hits where the test's own
    // map from screen to local space (the plane's depth fixed) lands in the rectangle. That map is inverted
    // here to bound the screen area, widened well beyond rounding; any other rectangle is tested everywhere.
    private static Vector4 ScreenBounds(in HitPlacement hit)
    {
        if (hit.Normal.X != 0f || hit.Normal.Y != 0f || hit.Normal.Z == 0f)
        {
            return s_everywhere;
        }

        // local = (a * x + c * y + e, b * x + d * y + f), as Vector3.Transform computes it at the plane's depth.
        ref readonly var m = ref hit.WorldToLocal;
        float z = hit.Origin.Z;
        double a = m.M11, b = m.M12, c = m.M21, d = m.M22;
        double e = (m.M31 * (double)z) + m.M41, f = (m.M32 * (double)z) + m.M42;
        double det = (a * d) - (b * c);
        double scale = Math.Max(Math.Abs(a) + Math.Abs(c), Math.Abs(b) + Math.Abs(d));
        double inverse = Math.Max(Math.Abs(d) + Math.Abs(c), Math.Abs(b) + Math.Abs(a)) / Math.Abs(det);
        var r = hit.Rect;

        // The test's rounding, seen on screen, grows with how unevenly the map scales: a badly conditioned one
        // (a parent squashed nearly flat, say) is tested everywhere.
        if (!(scale * inverse < 1e4) || !double.IsFinite(det) || !float.IsFinite(r.XMin) || !float.IsFinite(r.XMax) || !float.IsFinite(r.YMin) || !float.IsFinite(r.YMax))
        {
            return s_everywhere;
        }

        double x0 = double.MaxValue, y0 = double.MaxValue, x1 = double.MinValue, y1 = double.MinValue;
        for (int k = 0; k < 4; k++)
        {
            double lx = ((k & 1) == 0 ? r.XMin : r.XMax) - e;
            double ly = ((k & 2) == 0 ? r.YMin : r.YMax) - f;
            double x = ((d * lx) - (c * ly)) / det;
            double y = ((a * ly) - (b * lx)) / det;
            x0 = Math.Min(x0, x);
            y0 = Math.Min(y0, y);
            x1 = Math.Max(x1, x);
            y1 = Math.Max(y1, y);
        }

        // Float rounding in the test is far below a thousandth of the coordinates' size (plus a pixel), and far
        // below a hundred thousandth of the terms it sums in local space, carried back to the screen.
        double reach = Math.Max(Math.Max(Math.Abs(x0), Math.Abs(x1)), Math.Max(Math.Abs(y0), Math.Abs(y1)));
        double terms = (scale * reach) + Math.Max(Math.Abs(m.M41), Math.Abs(m.M42)) + (Math.Max(Math.Abs(m.M31), Math.Abs(m.M32)) * (Math.Abs(z) + 1000.0))
            + Math.Max(Math.Max(Math.Abs(r.XMin), Math.Abs(r.XMax)), Math.Max(Math.Abs(r.YMin), Math.Abs(r.YMax)));
        double margin = 1.0 + (1e-3 * (reach + (x1 - x0) + (y1 - y0) + Math.Abs(z))) + (1e-5 * inverse * terms);
        if (!double.IsFinite(margin))
        {
            return s_everywhere;
        }

        return new Vector4((float)(x0 - margin), (float)(y0 - margin), (float)(x1 + margin), (float)(y1 + margin));
    }

    private void ReadHitFlags()
    {
        var nodes = Nodes;
        for (int i = 0; i < Count; i++)
        {
            _hitFlags[i] = nodes[i].Graphic is { } g && g.RaycastTarget && !g.CanvasRenderer.Cull;
        }

        _hitFlagsAt = s_hitFlagsVersion;
    }

    private void Add(Transform t, Canvas canvas)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy)
        {
            return;
        }

        int firstGroup = _groupCount;
        Graphic? graphic = null;
        Mask? mask = null;
        Canvas? nested = null;
        bool clips = false;
        for (int i = 0; i < so.ComponentCount; i++)
        {
            switch (so.ComponentAt(i))
            {
                case CanvasGroup g when g.Enabled:
                    AddGroup(g);
                    break;
                case Graphic gr when gr.IsActiveAndEnabled:
                    graphic = gr;
                    break;
                case Mask m when m.IsActiveAndEnabled:
                    clips = true;
                    mask = m;
                    break;
                case RectMask2D r when r.IsActiveAndEnabled:
                    clips = true;
                    break;
                case Canvas c when c.IsActiveAndEnabled && !ReferenceEquals(c, canvas):
                    nested = c;
                    break;
            }
        }

        if (nested is not null)
        {
            _sharesElements = true;
        }

        int index = Count;
        if (index == Nodes.Length)
        {
            var grown = Nodes;
            Array.Resize(ref grown, Math.Max(16, index * 2));
            Nodes = grown;
            Array.Resize(ref _transforms, grown.Length);
            Array.Resize(ref _sceneObjects, grown.Length);
        }

        int extra = 0;
        var clip = clips ? t as RectTransform : null;
        if (mask is not null || nested is not null || clip is not null || _groupCount > firstGroup)
        {
            if (_extraCount == Extras.Length)
            {
                var grown = Extras;
                Array.Resize(ref grown, Math.Max(4, _extraCount * 2));
                Extras = grown;
            }

            Extras[_extraCount++] = new CanvasTreeExtra
            {
                Mask = mask,
                Nested = nested,
                Clip = clip,
                FirstGroup = firstGroup,
                GroupCount = _groupCount - firstGroup,
            };
            extra = _extraCount;
        }

        _transforms[index] = t;
        _sceneObjects[index] = so;
        Nodes[index] = new CanvasTreeNode
        {
            Graphic = graphic,
            Renderer = graphic?.CanvasRenderer,
            Extra = extra,
            HitsByRectangle = graphic is not null && t is RectTransform && GraphicOverrides.TestsRectangle(graphic.GetType()),
            TextureWatched = graphic is not null && GraphicOverrides.TextureWatched(graphic.GetType()),
        };
        Count++;
        var children = t.ChildrenInternal;
        for (int i = 0; i < children.Count; i++)
        {
            Add(children[i], canvas);
        }

        Nodes[index].End = Count;
    }

    private void AddGroup(CanvasGroup g)
    {
        if (_groupCount == Groups.Length)
        {
            var grown = Groups;
            Array.Resize(ref grown, Math.Max(4, _groupCount * 2));
            Groups = grown;
        }

        Groups[_groupCount++] = g;
    }
}

/// <summary>Which graphic types keep the base rectangle hit test, and whose texture is known to follow watched inputs (looked up once per type).</summary>
internal static class GraphicOverrides
{
    private static readonly Dictionary<Type, bool> s_tests = [];
    private static readonly Dictionary<Type, bool> s_textures = [];
    private static readonly Type[] s_parameters = [typeof(Vector2), typeof(IUICamera)];

    /// <summary>
    /// A text draws from the glyph atlas; other graphics whose texture the engine's own types answer (none, an
    /// image's sprite, a raw image's texture) tell of each change of it. A type answering its own texture may
    /// change it without telling.
    /// </summary>
    public static bool TextureWatched(Type graphicType)
    {
        if (!s_textures.TryGetValue(graphicType, out bool watched))
        {
            var declaring = graphicType.GetMethod("get_" + nameof(Graphic.MainTexture), BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType;
            watched = typeof(Text).IsAssignableFrom(graphicType)
                || declaring == typeof(Graphic) || declaring == typeof(Image) || declaring == typeof(RawImage);
            s_textures[graphicType] = watched;
        }

        return watched;
    }

    public static bool TestsRectangle(Type graphicType)
    {
        if (!s_tests.TryGetValue(graphicType, out bool tests))
        {
            var method = graphicType.GetMethod(nameof(Graphic.Raycast), BindingFlags.Instance | BindingFlags.Public, s_parameters);
            tests = method?.DeclaringType == typeof(Graphic);
            s_tests[graphicType] = tests;
        }

        return tests;
    }
}
