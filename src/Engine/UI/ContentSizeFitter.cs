/*
 * Fits a rectangle to its content, each axis by its own mode. While enabled it is registered with
 * CanvasUpdateRegistry, whose layout pass sets all widths before any height, so a height can
 * follow from the new width. Disabling it ends the updates and leaves the last size in place.
 */
namespace Engine.UI;

/// <summary>How a <see cref="ContentSizeFitter"/> sizes one axis.</summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to the minimum or preferred size its layout elements report.</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);

    public void SetLayoutVertical() => Fit(1, VerticalFit);

    protected override void OnCreated() => SceneObject.AddComponent<RectTransform>();

    protected override void OnEnabled() => CanvasUpdateRegistry.RegisterController(this);

    protected override void OnDisabled() => CanvasUpdateRegistry.UnregisterController(this);

    private void Fit(int axis, FitMode mode)
    {
        // Unconstrained is the enum's zero value, so an axis nobody configures keeps its size.
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt)
        {
            return;
        }

        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        LayoutUtility.SetSizeWithCurrentAnchors(rt, axis, size);
    }
}
