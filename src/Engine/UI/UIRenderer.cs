using System.Numerics;
using Engine.Rendering;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// Draws every enabled root canvas into a draw list: canvases by sorting order then hierarchy order, elements
/// in hierarchy order, masks as clip rectangles, canvas-group alpha and renderer tints multiplied in. Meshes
/// are drawn as textured quads (non-rectangular triangles as thin strips). Main thread.
/// </summary>
public static class UIRenderer
{
    private const float StripHeight = 2f;
    private static readonly List<Canvas> s_order = [];
    private static readonly List<int> s_pathA = [];
    private static readonly List<int> s_pathB = [];
    private static readonly Vector2[] s_tri = new Vector2[4];
    private static DrawList? s_target;
    private static DrawBlend s_blend;
    private static int s_height;

    // The camera pass projecting the world canvases being drawn; null in the overlay pass.
    private static CameraView? s_view;

    /// <summary>The list being drawn into, null between draws.</summary>
    internal static DrawList? DrawingInto => s_target;

    /// <summary>Camera used to draw world-space text meshes; none draws none.</summary>
    public static IUICamera? WorldCamera { get; set; }

    static UIRenderer() => ProcessState.Register(Reset);

    /// <summary>
    /// Appends the UI of this frame to <paramref name="target"/> for a frame of
    /// <paramref name="width"/> x <paramref name="height"/> pixels. Call after the engine loop's canvas steps
    /// (from the loop's Render callback, before the backend draws the list).
    /// </summary>
    public static void BuildDrawList(DrawList target, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(target);
        s_target = target;
        s_height = height;
        SortedRootCanvases(s_order);
        foreach (var canvas in s_order)
        {
            if (DrawsInCameraPass(canvas))
            {
                continue;
            }

            DrawTree(canvas, AncestorGroupAlpha(canvas.Transform), new DrawRect(0f, 0f, width, height));
        }

        s_order.Clear();
        if (WorldCamera is { } cam)
        {
            DrawTextMeshes(cam);
        }

        s_target = null;
    }

    /// <summary>
    /// Draws the world canvases <paramref name="view"/>'s camera shows (those naming it as their camera, and
    /// those naming none whose layer it draws), projected through it, into <paramref name="target"/>.
    /// </summary>
    internal static void DrawWorldCanvases(in CameraView view, DrawList target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var camera = view.Camera;
        SortedRootCanvases(s_order);
        s_target = target;
        s_view = view;
        try
        {
            foreach (var canvas in s_order)
            {
                if (!DrawsInCameraPass(canvas)
                    || (canvas.WorldCamera is null ? (camera.CullingMask & (1 << canvas.SceneObject.Layer)) == 0 : !ReferenceEquals(canvas.WorldCamera, camera)))
                {
                    continue;
                }

                DrawTree(canvas, AncestorGroupAlpha(canvas.Transform), view.Area);
            }
        }
        finally
        {
            s_order.Clear();
            s_view = null;
            s_target = null;
        }
    }

    // World canvases are drawn by the cameras (their own, or every camera that draws their layer).
    private static bool DrawsInCameraPass(Canvas canvas) =>
        canvas.RenderMode == RenderMode.WorldSpace && (canvas.WorldCamera is null || canvas.WorldCamera is Camera);

    /// <summary>Alpha of the enabled canvas groups above a root canvas (a group ignoring its parents ends the walk).</summary>
    private static float AncestorGroupAlpha(Transform canvas)
    {
        float alpha = 1f;
        for (var t = canvas.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } g)
            {
                alpha *= g.Alpha;
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return alpha;
    }

    /// <summary>Enabled root canvases by sorting order, then hierarchy order.</summary>
    internal static void SortedRootCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in Canvas.s_active)
        {
            if (c.IsActiveAndEnabled && c.IsSortingRoot)
            {
                into.Add(c);
            }
        }

        // Insertion sort: few canvases, and it keeps equal keys in a fixed order.
        for (int i = 1; i < into.Count; i++)
        {
            var x = into[i];
            int j = i - 1;
            while (j >= 0 && Compare(into[j], x) > 0)
            {
                into[j + 1] = into[j];
                j--;
            }

            into[j + 1] = x;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        float da = a.EventCamera?.Depth ?? float.MaxValue;
        float db = b.EventCamera?.Depth ?? float.MaxValue;
        if (da != db)
        {
            return da.CompareTo(db);
        }

        if (a.SortingOrder != b.SortingOrder)
        {
            return a.SortingOrder.CompareTo(b.SortingOrder);
        }

        HierarchyPath(a.Transform, s_pathA);
        HierarchyPath(b.Transform, s_pathB);
        for (int i = 0; i < Math.Min(s_pathA.Count, s_pathB.Count); i++)
        {
            if (s_pathA[i] != s_pathB[i])
            {
                return s_pathA[i].CompareTo(s_pathB[i]);
            }
        }

        return s_pathA.Count.CompareTo(s_pathB.Count);
    }

    internal static void HierarchyPath(Transform t, List<int> into)
    {
        into.Clear();
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            into.Insert(0, x.GetSiblingIndex());
        }
    }

    private static void DrawTree(Canvas canvas, float alpha, DrawRect clip)
    {
        // Without a camera projecting it, what an element draws depends only on what the draw cache checks.
        bool keeps = s_view is null && (canvas.RenderMode == RenderMode.ScreenSpaceOverlay || canvas.WorldCamera is null);
        var visitor = new DrawVisitor(canvas, keeps);
        CanvasTreeWalk.Walk(canvas, ref visitor, new DrawState(alpha, clip));
    }

    /// <summary>Axis-aligned bounds of a rectangle in frame pixels (top-left origin).</summary>
    private static void Reset()
    {
        s_order.Clear();
        s_pathA.Clear();
        s_pathB.Clear();
        s_target = null;
        s_height = 0;
        s_view = null;
        WorldCamera = null;
    }

    internal static DrawRect ScreenRect(RectTransform rt, Canvas canvas)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var m = Matrix4x4.Identity;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = ToFrame(corners[i], canvas, m);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }

        return new DrawRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Vector2 ToFrame(Vector3 local, Canvas canvas, in Matrix4x4 m)
    {
        var w = Vector3.Transform(local, m);
        if (s_view is { } view)
        {
            var p = view.Project(w);
            return new Vector2(p.X, p.Y);
        }

        if (canvas.RenderMode != RenderMode.ScreenSpaceOverlay && canvas.WorldCamera is { } cam)
        {
            var s = cam.WorldToScreenPoint(w);
            return new Vector2(s.X, s_height - s.Y);
        }

        return new Vector2(w.X, s_height - w.Y);
    }

    // Answers whether it asked for the texture (the mesh is drawn: not culled, not empty), and which it got.
    private static bool DrawGraphic(Graphic g, CanvasRenderer cr, Canvas canvas, float alpha, in Matrix4x4 m, out DrawTexture? tex)
    {
        tex = null;
        if (cr.Cull)
        {
            return false;
        }

        if (g is Text text && text.AtlasStale)
        {
            g.Rebuild();
        }

        if (cr.Mesh.Indices.Length == 0)
        {
            return false;
        }

        tex = g.RenderTexture;
        DrawMesh(tex, cr, canvas, alpha, m);
        return true;
    }

    private static void DrawMesh(DrawTexture? tex, CanvasRenderer cr, Canvas canvas, float alpha, in Matrix4x4 m)
    {
        var mesh = cr.Mesh;
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        s_blend = BlendOf(cr);
        var tint = cr.Color;
        float a = alpha * cr.Alpha;
        int i = 0;
        while (i + 2 < idx.Length)
        {
            // Two triangles (a, b, c) and (c, d, a) of an axis-aligned rectangle draw as one quad.
            if (i + 5 < idx.Length && Same(verts, idx[i + 3], idx[i + 2]) && Same(verts, idx[i + 5], idx[i]) && TryRect(verts, idx[i], idx[i + 1], idx[i + 2], idx[i + 4], canvas, m, out var rect, out var uv))
            {
                Emit(tex, rect, uv, verts[idx[i]].Color, tint, a);
                i += 6;
                continue;
            }

            DrawTriangle(tex, verts[idx[i]], verts[idx[i + 1]], verts[idx[i + 2]], canvas, m, tint, a);
            i += 3;
        }
    }

    /// <summary>Additive for a first-slot material tagged "Blend" = "Additive" (the overdraw view's), else alpha.</summary>
    private static DrawBlend BlendOf(CanvasRenderer cr) =>
        cr.MaterialCount > 0 && cr.GetMaterial(0) is { } mat && string.Equals(mat.GetTag("Blend"), "Additive", StringComparison.Ordinal)
            ? DrawBlend.Additive
            : DrawBlend.Alpha;

    // Triangle streams repeat corners as separate vertices; equal position and UV counts as shared.
    private static bool Same(ReadOnlySpan<UIVertex> v, int a, int b) =>
        a == b || (v[a].Position == v[b].Position && v[a].Uv0 == v[b].Uv0);

    private static bool TryRect(ReadOnlySpan<UIVertex> v, int ia, int ib, int ic, int id, Canvas canvas, in Matrix4x4 m, out DrawRect rect, out DrawRect uv)
    {
        var pa = ToFrame(v[ia].Position, canvas, m);
        var pb = ToFrame(v[ib].Position, canvas, m);
        var pc = ToFrame(v[ic].Position, canvas, m);
        var pd = ToFrame(v[id].Position, canvas, m);
        rect = default;
        uv = default;
        const float Epsilon = 0.01f;
        bool ab = MathF.Abs(pa.X - pb.X) < Epsilon && MathF.Abs(pc.X - pd.X) < Epsilon && MathF.Abs(pb.Y - pc.Y) < Epsilon && MathF.Abs(pd.Y - pa.Y) < Epsilon;
        bool ba = MathF.Abs(pa.Y - pb.Y) < Epsilon && MathF.Abs(pc.Y - pd.Y) < Epsilon && MathF.Abs(pb.X - pc.X) < Epsilon && MathF.Abs(pd.X - pa.X) < Epsilon;
        if (!ab && !ba)
        {
            return false;
        }

        // Corner a and corner c are opposite; map UVs so the quad is not mirrored.
        float x0 = MathF.Min(pa.X, pc.X), x1 = MathF.Max(pa.X, pc.X);
        float y0 = MathF.Min(pa.Y, pc.Y), y1 = MathF.Max(pa.Y, pc.Y);
        var ua = v[ia].Uv0;
        var uc = v[ic].Uv0;
        float uLeft = pa.X <= pc.X ? ua.X : uc.X, uRight = pa.X <= pc.X ? uc.X : ua.X;
        float vTop = pa.Y <= pc.Y ? ua.Y : uc.Y, vBottom = pa.Y <= pc.Y ? uc.Y : ua.Y;
        rect = new DrawRect(x0, y0, x1 - x0, y1 - y0);
        uv = new DrawRect(uLeft, vTop, uRight - uLeft, vBottom - vTop);
        return true;
    }

    private static void Emit(DrawTexture? tex, DrawRect rect, DrawRect uv, Color32 vc, Color tint, float alpha)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var c = DrawColor.FromFloats(vc.R / 255f * tint.R, vc.G / 255f * tint.G, vc.B / 255f * tint.B, vc.A / 255f * tint.A * alpha);
        if (c.A == 0)
        {
            return;
        }

        if (tex is null)
        {
            s_target!.FillRect(rect, c, s_blend);
        }
        else
        {
            s_target!.DrawTexture(tex, rect, uv, c, s_blend);
        }
    }

    private static void DrawTriangle(DrawTexture? tex, UIVertex a, UIVertex b, UIVertex c, Canvas canvas, in Matrix4x4 m, Color tint, float alpha)
    {
        // Thin horizontal strips; UVs are taken at the strip's centre line, which is exact for
        // UVs affine in the position (sprites, fills).
        s_tri[0] = ToFrame(a.Position, canvas, m);
        s_tri[1] = ToFrame(b.Position, canvas, m);
        s_tri[2] = ToFrame(c.Position, canvas, m);
        float yMin = MathF.Min(s_tri[0].Y, MathF.Min(s_tri[1].Y, s_tri[2].Y));
        float yMax = MathF.Max(s_tri[0].Y, MathF.Max(s_tri[1].Y, s_tri[2].Y));
        float area = Cross(s_tri[1] - s_tri[0], s_tri[2] - s_tri[0]);
        if (MathF.Abs(area) < 1e-4f)
        {
            return;
        }

        for (float y = yMin; y < yMax; y += StripHeight)
        {
            float h = MathF.Min(StripHeight, yMax - y);
            float cy = y + (h / 2f);
            float xl = float.MaxValue, xr = float.MinValue;
            for (int e = 0; e < 3; e++)
            {
                var p = s_tri[e];
                var q = s_tri[(e + 1) % 3];
                if ((p.Y <= cy && q.Y > cy) || (q.Y <= cy && p.Y > cy))
                {
                    float x = p.X + ((cy - p.Y) / (q.Y - p.Y) * (q.X - p.X));
                    xl = MathF.Min(xl, x);
                    xr = MathF.Max(xr, x);
                }
            }

            if (xr <= xl)
            {
                continue;
            }

            var ul = Bary(new Vector2(xl, cy), area, a, b, c);
            var ur = Bary(new Vector2(xr, cy), area, a, b, c);
            Emit(tex, new DrawRect(xl, y, xr - xl, h), new DrawRect(ul.X, ul.Y, ur.X - ul.X, ur.Y - ul.Y), a.Color, tint, alpha);
        }
    }

    private static Vector2 Bary(Vector2 p, float area, UIVertex a, UIVertex b, UIVertex c)
    {
        float wa = Cross(s_tri[1] - p, s_tri[2] - p) / area;
        float wb = Cross(s_tri[2] - p, s_tri[0] - p) / area;
        float wc = 1f - wa - wb;
        return (a.Uv0 * wa) + (b.Uv0 * wb) + (c.Uv0 * wc);
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    private static void DrawTextMeshes(IUICamera cam)
    {
        var meshes = TextMesh.s_active;
        var atlas = GlyphAtlas.Texture;
        for (int k = 0; k < meshes.Count; k++)
        {
            var tm = meshes[k];
            if (!tm.IsActiveAndEnabled)
            {
                continue;
            }

            s_blend = DrawBlend.Alpha;
            var verts = tm.Vertices;
            var m = Matrix4x4.CreateScale(tm.CharacterSize) * tm.Transform.LocalToWorldMatrix;
            for (int i = 0; i + 3 < verts.Count; i += 4)
            {
                var tl = cam.WorldToScreenPoint(Vector3.Transform(verts[i].Position, m));
                var br = cam.WorldToScreenPoint(Vector3.Transform(verts[i + 2].Position, m));
                if (tl.Z <= 0f || br.Z <= 0f)
                {
                    continue;
                }

                float x0 = MathF.Min(tl.X, br.X), x1 = MathF.Max(tl.X, br.X);
                float y0 = s_height - MathF.Max(tl.Y, br.Y), y1 = s_height - MathF.Min(tl.Y, br.Y);
                var uv0 = verts[i].Uv0;
                var uv1 = verts[i + 2].Uv0;
                Emit(atlas, new DrawRect(x0, y0, x1 - x0, y1 - y0), new DrawRect(uv0.X, uv0.Y, uv1.X - uv0.X, uv1.Y - uv0.Y), verts[i].Color, Color.White, 1f);
            }
        }
    }

    // State handed down: canvas-group alpha and the clip rectangle in frame pixels.
    private readonly record struct DrawState(float Alpha, DrawRect Clip);

    private struct DrawVisitor(Canvas canvas, bool keeps) : ICanvasTreeVisitor<DrawState>
    {
        // Kept commands of unchanged elements that lie one after the other are added as one run; anything else
        // written to the list first adds the run.
        private CanvasDrawCache? _run;
        private int _runStart;
        private int _runEnd;

        public readonly void Begin(CanvasTreeOrder order, bool outermost)
        {
            if (keeps && outermost)
            {
                (order.DrawCache ??= new CanvasDrawCache()).Begin(order.Count);
            }
        }

        public void End() => AddRun();

        public readonly DrawState Group(CanvasGroup group, DrawState state) =>
            state with { Alpha = group.IgnoreParentGroups ? group.Alpha : state.Alpha * group.Alpha };

        public void Graphic(Graphic graphic, CanvasTreeOrder order, int index, bool showGraphic, in DrawState state)
        {
            if (showGraphic && state.Alpha > 0f && state.Clip.Width > 0f && state.Clip.Height > 0f)
            {
                if (!keeps)
                {
                    DrawGraphic(graphic, graphic.CanvasRenderer, canvas, state.Alpha, order.World(index), out _);
                    graphic.CanvasRenderer.MarkRendered(order.World(index));
                    return;
                }

                // The renderer told of no change and nothing else changed: its objects are left unread.
                var cache = order.DrawCache ??= new CanvasDrawCache();
                if (order.WatchesRenderers && order.Nodes[index].TextureWatched
                    && cache.TryUnchanged(index, order.Marks, state.Alpha, order.WorldStamp(index), s_height, out int start, out int count))
                {
                    // Where the list still holds them from the frame before, they are taken as they lie.
                    var target = s_target!;
                    if (_run is null && cache.TryReuse(index, target, count))
                    {
                        return;
                    }

                    cache.Placed(index, target, target.Count + (_run is null ? 0 : _runEnd - _runStart));
                    if (!ReferenceEquals(_run, cache) || start != _runEnd)
                    {
                        AddRun();
                        _run = cache;
                        _runStart = start;
                    }

                    _runEnd = start + count;
                    return;
                }

                AddRun();
                if (Draw(graphic, graphic.CanvasRenderer, order, index, state.Alpha))
                {
                    // Kept commands: neither a rebuild nor a move since they were made, so the renderer's record
                    // already holds this placement and no rebuild.
                    return;
                }
            }

            // One world matrix for drawing and for the renderer's record of where it was drawn.
            graphic.CanvasRenderer.MarkRendered(order.World(index));
        }

        private void AddRun()
        {
            if (_run is { } cache)
            {
                s_target!.AddMade(cache.Commands(_runStart, _runEnd - _runStart));
                _run = null;
            }
        }

        // Adds the element's kept commands when nothing they were made from changed (true), else draws and keeps them.
        private readonly bool Draw(Graphic graphic, CanvasRenderer cr, CanvasTreeOrder order, int index, float alpha)
        {
            var cache = order.DrawCache ??= new CanvasDrawCache();
            long placed = order.WorldStamp(index);
            var target = s_target!;
            int from = target.Count;
            bool readsTexture;
            DrawTexture? tex;
            switch (cache.TryAdd(index, graphic, cr, alpha, placed, s_height, target, out tex))
            {
                case CanvasDrawCache.Outcome.Added:
                    cache.Placed(index, target, from);
                    cache.Confirmed(index);
                    order.Marks.Unmark(index);
                    return true;
                case CanvasDrawCache.Outcome.TextureChanged:
                    // Not culled, not stale, not empty, as when kept: only the texture is new.
                    DrawMesh(tex, cr, canvas, alpha, order.World(index));
                    readsTexture = true;
                    break;
                default:
                    readsTexture = DrawGraphic(graphic, cr, canvas, alpha, order.World(index), out tex);
                    break;
            }

            cache.Keep(index, graphic, cr, alpha, placed, s_height, readsTexture, order.Nodes[index].TextureWatched, tex, target.CommandsFrom(from));
            cache.Placed(index, target, from);
            order.Marks.Unmark(index);
            return false;
        }

        public bool EnterClip(RectTransform rect, ref DrawState state)
        {
            AddRun();
            state = state with { Clip = state.Clip.Intersect(ScreenRect(rect, canvas)) };
            s_target!.PushClip(state.Clip);
            return true;
        }

        public void ExitClip()
        {
            AddRun();
            s_target!.PopClip();
        }

        public readonly bool Draws => true;

        public readonly bool HitsFromPlacements => false;
    }
}
