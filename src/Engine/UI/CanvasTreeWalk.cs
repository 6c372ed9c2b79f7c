using static Engine.CacheLines;

namespace Engine.UI;

/// <summary>What a canvas-tree walk does at each element; a struct so the walk allocates nothing.</summary>
/// <typeparam name="TState">What an element hands down to its children (group alpha, clip, raycast blocking).</typeparam>
internal interface ICanvasTreeVisitor<TState>
{
    /// <summary>Applies an enabled canvas group on an element to the state handed down.</summary>
    TState Group(CanvasGroup group, TState state);

    /// <summary>The element's graphic (on <paramref name="transform"/>), its depth already numbered; false <paramref name="showGraphic"/> for a hidden mask graphic.</summary>
    void Graphic(Graphic graphic, Transform transform, bool showGraphic, in TState state);

    /// <summary>A masking element; false leaves its children unvisited (their graphics still take depth numbers).</summary>
    bool EnterClip(RectTransform rect, ref TState state);

    /// <summary>After the children of a masking element that <see cref="EnterClip"/> let in.</summary>
    void ExitClip();

    /// <summary>True for drawing (it reads the meshes), false for hitting (it reads the rectangles through their objects): what the walk fetches ahead.</summary>
    bool Draws { get; }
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
        order.Walking++;
        try
        {
            Visit(order, 0, ref visitor, state, ref depth);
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
            FetchAheadOf(nodes, order.Count, i, visitor.Draws);
        }

        ref readonly var node = ref nodes[i];
        if (node.Nested is { } nested && SortsOnItsOwn(nested.SceneObject, order.Canvas!))
        {
            // Walked on its own, by its sorting order.
            return node.End;
        }

        for (int k = 0; k < node.GroupCount; k++)
        {
            state = visitor.Group(order.Groups[node.FirstGroup + k], state);
        }

        if (node.Graphic is { } graphic)
        {
            Number(graphic, ref depth);
            visitor.Graphic(graphic, node.Transform, node.Mask is not { } mask || mask.ShowMaskGraphic, state);
        }

        int end = node.End;
        bool entered = false;
        if (node.Clip is { } clip)
        {
            if (!visitor.EnterClip(clip, ref state))
            {
                // Numbers the graphics below a mask the visitor kept out, so the ones after it keep their depth.
                for (int j = i + 1; j < end;)
                {
                    ref readonly var below = ref nodes[j];
                    if (below.Nested is { } c && SortsOnItsOwn(c.SceneObject, order.Canvas!))
                    {
                        j = below.End;
                        continue;
                    }

                    if (below.Graphic is { } g)
                    {
                        Number(g, ref depth);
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

    // Depths rarely change between frames: an unchanged one is not written, so the graphic's memory stays clean.
    private static void Number(Graphic graphic, ref int depth)
    {
        if (graphic.Depth != depth)
        {
            graphic.Depth = depth;
        }

        depth++;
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
    private static void FetchAheadOf(CanvasTreeNode[] nodes, int count, int i, bool draws)
    {
        int far = i + FetchAhead;
        if (far < count)
        {
            ref readonly var n = ref nodes[far];
            Fetch(n.Transform, 3);
            Fetch(n.Graphic, 4);
            Fetch(n.Renderer, 3);
            if (draws)
            {
                Fetch(n.Mesh, 1);
            }
            else
            {
                // Hitting reaches the rectangle through the graphic's object.
                Fetch(n.SceneObject, 1);
            }
        }

        // The mesh arrays hang off the mesh fetched half the distance ago.
        int near = i + (FetchAhead / 2);
        if (draws && near < count && nodes[near].Mesh is { } vh)
        {
            vh.FetchArrays();
            Fetch(nodes[near].Renderer!.MaterialSlots, 1);
        }
    }
}

/// <summary>One element of a canvas's walking order.</summary>
internal struct CanvasTreeNode
{
    /// <summary>The element.</summary>
    public Transform Transform;

    /// <summary>The element's live graphic, null when it has none.</summary>
    public Graphic? Graphic;

    // What the walk fetches ahead, as it was when the order was made (the visitors read the live objects).
    public SceneObject SceneObject;
    public CanvasRenderer? Renderer;
    public VertexHelper? Mesh;

    /// <summary>The last live mask on the element: it hides the graphic unless it shows it.</summary>
    public Mask? Mask;

    /// <summary>A live canvas on the element below the walked one: when it sorts on its own, the walk leaves the element out.</summary>
    public Canvas? Nested;

    /// <summary>The element's rectangle when a live mask clips its children, else null.</summary>
    public RectTransform? Clip;

    /// <summary>The enabled canvas groups on the element, in component order, in <see cref="CanvasTreeOrder.Groups"/>.</summary>
    public int FirstGroup;

    public int GroupCount;

    /// <summary>Index after the element's last descendant.</summary>
    public int End;
}

/// <summary>A canvas's elements in walking order, made again when <see cref="EngineObject.TreeVersion"/> moves. Main thread.</summary>
internal sealed class CanvasTreeOrder
{
    public CanvasTreeNode[] Nodes { get; private set; } = [];

    public CanvasGroup[] Groups { get; private set; } = [];

    public int Count { get; private set; }

    public int Version { get; private set; }

    /// <summary>The canvas whose tree this is.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>Walks of this order under way.</summary>
    public int Walking { get; set; }

    private int _groupCount;

    public void Build(Canvas canvas)
    {
        // Storage is kept and cleared of old references, so a rebuilt order frees what left the tree.
        Array.Clear(Nodes, 0, Count);
        Array.Clear(Groups, 0, _groupCount);
        Count = 0;
        _groupCount = 0;
        Canvas = canvas;
        Add(canvas.Transform, canvas);
        Version = EngineObject.TreeVersion;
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

        int index = Count;
        if (index == Nodes.Length)
        {
            var grown = Nodes;
            Array.Resize(ref grown, Math.Max(16, index * 2));
            Nodes = grown;
        }

        Nodes[index] = new CanvasTreeNode
        {
            Transform = t,
            Graphic = graphic,
            SceneObject = so,
            Renderer = graphic?.CanvasRenderer,
            Mesh = graphic?.CanvasRenderer.Mesh,
            Mask = mask,
            Nested = nested,
            Clip = clips ? t as RectTransform : null,
            FirstGroup = firstGroup,
            GroupCount = _groupCount - firstGroup,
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
