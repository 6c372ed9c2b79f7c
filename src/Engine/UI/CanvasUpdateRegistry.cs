using Engine.Hosting;

namespace Engine.UI;

/// <summary>
/// The canvas update cycle, hooked to the engine loop: "before canvases render", then layout (root canvases
/// fitted to the screen, layout controllers run), then graphics (dirty meshes rebuilt). Main thread.
/// </summary>
public static class CanvasUpdateRegistry
{
    static CanvasUpdateRegistry() => ProcessState.Register(Reset);

    private static readonly List<Graphic> s_graphicQueue = [];
    private static readonly List<ILayoutController> s_controllers = [];
    private static readonly List<ILayoutController> s_sorted = [];
    private static readonly List<int> s_depths = [];
    private static EngineLoop? s_loop;

    /// <summary>Subscribes the cycle to the current engine loop when not done yet.</summary>
    public static void EnsureHooked()
    {
        var loop = EngineLoop.Current;
        if (loop is null || ReferenceEquals(loop, s_loop))
        {
            return;
        }

        // A new loop: its run began with the objects of the old one forgotten (ProcessState).
        s_loop = loop;
        loop.BeforeCanvasesRender += Canvas.RaiseWillRender;
        loop.CanvasLayout += PerformLayout;
        loop.CanvasGraphics += PerformGraphics;
    }

    private static void Reset()
    {
        s_loop = null;
        s_graphicQueue.Clear();
        s_controllers.Clear();
        s_sorted.Clear();
        s_depths.Clear();
    }

    /// <summary>Runs the whole cycle now (layout, then graphics).</summary>
    public static void PerformUpdate()
    {
        PerformLayout();
        PerformGraphics();
    }

    internal static void RegisterGraphic(Graphic g)
    {
        EnsureHooked();
        if (!g.InRebuildQueue)
        {
            // Graphics destroyed since they were queued would be skipped by the rebuild; those at the end go
            // now, so trees made and destroyed between frames are not held until the next one.
            var n = s_graphicQueue.Count;
            while (n > 0 && s_graphicQueue[n - 1].IsDestroyed)
            {
                s_graphicQueue[--n].InRebuildQueue = false;
            }

            s_graphicQueue.RemoveRange(n, s_graphicQueue.Count - n);
            g.InRebuildQueue = true;
            s_graphicQueue.Add(g);
        }
    }

    /// <summary>Runs <paramref name="c"/> in every layout step while registered (layout groups and fitters register themselves when enabled).</summary>
    public static void RegisterController(ILayoutController c)
    {
        EnsureHooked();
        if (!s_controllers.Contains(c))
        {
            s_controllers.Add(c);
        }
    }

    public static void UnregisterController(ILayoutController c) => s_controllers.Remove(c);

    /// <summary>Runs the layout steps now for the registered controllers at or below <paramref name="root"/>.</summary>
    internal static void RunLayout(Transform? root) => PerformLayoutCore(root);

    private static void PerformLayout()
    {
        var canvases = Canvas.s_active;
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i].FitToScreen();
        }

        PerformLayoutCore(null);
    }

    private static void PerformLayoutCore(Transform? root)
    {
        if (s_controllers.Count == 0)
        {
            return;
        }

        // Sizes are computed children first and applied parents first, width before height.
        s_sorted.Clear();
        s_depths.Clear();
        foreach (var c in s_controllers)
        {
            if (c is Component comp && comp.IsActiveAndEnabled && (root is null || comp.Transform == root || comp.Transform.IsChildOf(root)))
            {
                int d = 1;
                for (var t = comp.Transform.Parent; t is not null; t = t.Parent)
                {
                    d += 2;
                }

                // A fitter sizes its own object before the object's other controllers arrange children.
                if (c is ContentSizeFitter)
                {
                    d--;
                }

                int at = 0;
                while (at < s_depths.Count && s_depths[at] <= d)
                {
                    at++;
                }

                s_sorted.Insert(at, c);
                s_depths.Insert(at, d);
            }
        }

        for (int i = s_sorted.Count - 1; i >= 0; i--)
        {
            (s_sorted[i] as ILayoutElement)?.CalculateLayoutInputHorizontal();
        }

        for (int i = 0; i < s_sorted.Count; i++)
        {
            s_sorted[i].SetLayoutHorizontal();
        }

        for (int i = s_sorted.Count - 1; i >= 0; i--)
        {
            (s_sorted[i] as ILayoutElement)?.CalculateLayoutInputVertical();
        }

        for (int i = 0; i < s_sorted.Count; i++)
        {
            s_sorted[i].SetLayoutVertical();
        }
    }

    // A rebuild reads the graphic, its object, transform, renderer and mesh. They are fetched a few graphics
    // ahead in steps, each step reading only what the step before brought in, so the misses overlap.
    private static void FetchAhead(int i)
    {
        var q = s_graphicQueue;
        if (i + 12 < q.Count)
        {
            CacheLines.Fetch(q[i + 12], 4);
        }

        if (i + 8 < q.Count)
        {
            var g = q[i + 8];
            CacheLines.Fetch(g.SceneObject, 2);
            CacheLines.Fetch(g.MadeRenderer, 3);
            (g as Text)?.FetchLayout(0);
        }

        if (i + 4 < q.Count)
        {
            var g = q[i + 4];
            CacheLines.Fetch(g.SceneObject?.Transform, 3);
            CacheLines.Fetch(g.MadeRenderer?.Mesh, 1);
            (g as Text)?.FetchLayout(1);
        }

        if (i + 2 < q.Count)
        {
            var g = q[i + 2];
            g.MadeRenderer?.Mesh.FetchArrays();
            (g as Text)?.FetchLayout(2);
        }
    }

    private static void PerformGraphics()
    {
        // Rebuilds may queue more graphics; walk by index.
        for (int i = 0; i < s_graphicQueue.Count; i++)
        {
            if (CacheLines.Supported)
            {
                FetchAhead(i);
            }

            var g = s_graphicQueue[i];
            g.InRebuildQueue = false;
            if (!g.IsDestroyed && g.IsActiveAndEnabled)
            {
                try
                {
                    g.Rebuild();
                }
#pragma warning disable CA1031 // One graphic's failure must not stop the others from drawing.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    EngineLog.Error("Rebuilding " + g + " failed: " + e);
                }
            }
        }

        s_graphicQueue.Clear();
    }
}
