namespace Engine.UI;

/// <summary>Layout on demand. Layout controllers also run every frame in the canvas layout step, so marking is only a request for that step.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the controllers at or below <paramref name="layoutRoot"/> now (sizes first, then positions, width before height).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        CanvasUpdateRegistry.RunLayout(layoutRoot);
    }

    /// <summary>Asks for a layout of <paramref name="rect"/>; the next canvas layout step does it.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => ArgumentNullException.ThrowIfNull(rect);
}
