namespace Engine.UI;

/// <summary>What a canvas-tree walk does at each element; a struct so the walk allocates nothing.</summary>
/// <typeparam name="TState">What an element hands down to its children (group alpha, clip, raycast blocking).</typeparam>
internal interface ICanvasTreeVisitor<TState>
{
    /// <summary>Applies an enabled canvas group on an element to the state handed down.</summary>
    TState Group(CanvasGroup group, TState state);

    /// <summary>The element's graphic, its depth already numbered; false <paramref name="showGraphic"/> for a hidden mask graphic.</summary>
    void Graphic(Graphic graphic, bool showGraphic, in TState state);

    /// <summary>A masking element; false leaves its children unvisited (their graphics still take depth numbers).</summary>
    bool EnterClip(RectTransform rect, ref TState state);

    /// <summary>After the children of a masking element that <see cref="EnterClip"/> let in.</summary>
    void ExitClip();
}

/// <summary>
/// Walks a canvas's tree in hierarchy order, the one order drawing and hitting share: skips inactive objects
/// and nested canvases sorting on their own, hands canvas groups and masks to the visitor, and numbers every
/// graphic it passes in <see cref="Graphic.Depth"/>. Main thread.
/// </summary>
internal static class CanvasTreeWalk
{
    public static void Walk<TVisitor, TState>(Canvas canvas, ref TVisitor visitor, TState state)
        where TVisitor : struct, ICanvasTreeVisitor<TState>
    {
        int depth = 0;
        Visit(canvas.Transform, canvas, ref visitor, state, ref depth);
    }

    private static void Visit<TVisitor, TState>(Transform t, Canvas canvas, ref TVisitor visitor, TState state, ref int depth)
        where TVisitor : struct, ICanvasTreeVisitor<TState>
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy)
        {
            return;
        }

        Graphic? graphic = null;
        bool clips = false;
        bool showGraphic = true;
        for (int i = 0; i < so.ComponentCount; i++)
        {
            switch (so.ComponentAt(i))
            {
                case CanvasGroup g when g.Enabled:
                    state = visitor.Group(g, state);
                    break;
                case Graphic gr when gr.IsActiveAndEnabled:
                    graphic = gr;
                    break;
                case Mask m when m.IsActiveAndEnabled:
                    clips = true;
                    showGraphic = m.ShowMaskGraphic;
                    break;
                case RectMask2D r when r.IsActiveAndEnabled:
                    clips = true;
                    break;
                case Canvas nested when nested.IsActiveAndEnabled && nested.OverrideSorting && !ReferenceEquals(nested, canvas):
                    // Walked on its own, by its sorting order.
                    return;
            }
        }

        if (graphic is not null)
        {
            graphic.Depth = depth++;
            visitor.Graphic(graphic, showGraphic, state);
        }

        bool entered = false;
        if (clips && t is RectTransform rt)
        {
            if (!visitor.EnterClip(rt, ref state))
            {
                var count = default(DepthOnly);
                for (int i = 0; i < t.ChildCount; i++)
                {
                    Visit(t.GetChild(i), canvas, ref count, false, ref depth);
                }

                return;
            }

            entered = true;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), canvas, ref visitor, state, ref depth);
        }

        if (entered)
        {
            visitor.ExitClip();
        }
    }

    // Numbers the graphics below a mask the visitor kept out, so the ones after it keep their depth.
    private struct DepthOnly : ICanvasTreeVisitor<bool>
    {
        public readonly bool Group(CanvasGroup group, bool state) => state;

        public readonly void Graphic(Graphic graphic, bool showGraphic, in bool state)
        {
        }

        public readonly bool EnterClip(RectTransform rect, ref bool state) => true;

        public readonly void ExitClip()
        {
        }
    }
}
