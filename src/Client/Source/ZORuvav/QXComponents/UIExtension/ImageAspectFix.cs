/*
 * Sizes an image relative to its parent during layout. Enabling, disabling and size changes go
 * through MarkForRebuild, which registers or unregisters the component and requests a layout pass;
 * the layout calls then end in UpdateSize. That method stretches the anchors over the parent and
 * picks the offsets by comparing the parent's aspect with the image's and with shared static
 * thresholds.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Keeps an image's aspect inside its parent: it fills the parent's height and overhangs left and right when the
/// parent is narrower than the image, and overhangs by fixed amounts per screen class when it is wider.
/// </summary>
public class ImageAspectFix : Component, ILayoutController
{
    static ImageAspectFix() => ProcessState.Register(ResetSettings);

#pragma warning disable CA2211, IDE1006 // Settings as the script layer sees them.
    /// <summary>
    /// The three ratios must stay in ascending order, because UpdateSize tests them one after
    /// another.
    /// </summary>
    public static float IPHONE6Radio = 1.7f;
    public static float DEFAULTRadio = 2.0f;
    public static float iPhoneXRadio = 2.1f;
    public static float ScaleOffsetY = 131f;
    public static float ScaleOffsetIphone6 = 151f;
    public static float ScaleOffsetDefault = 68f;
    public static float ScaleOffsetDefaultIX = 6f;
#pragma warning restore CA2211, IDE1006

    /// <summary>Puts the settings back to their defaults (a new run of the process).</summary>
    public static void ResetSettings()
    {
        // These values repeat the field initialisers and must be changed together with them.
        IPHONE6Radio = 1.7f;
        DEFAULTRadio = 2.0f;
        iPhoneXRadio = 2.1f;
        ScaleOffsetY = 131f;
        ScaleOffsetIphone6 = 151f;
        ScaleOffsetDefault = 68f;
        ScaleOffsetDefaultIX = 6f;
    }

#pragma warning disable IDE1006 // A name the system gives.
    private RectTransform? m_Rect;
    private Graphic? m_Image;
    private DrivenRectTransformTracker m_Tracker = default;
#pragma warning restore IDE1006

    private RectTransform Rect => m_Rect ??= (RectTransform)Transform;

    /// <summary>
    /// Both axes run the full calculation, since the horizontal overhang depends on the parent's
    /// height as well as its width.
    /// </summary>
    public void SetLayoutHorizontal() => UpdateSize();

    public void SetLayoutVertical() => UpdateSize();

    public void UpdateSize()
    {
        // An Image takes precedence over a RawImage. The result is kept, and the search is
        // repeated only while none is found.
        m_Image ??= (Graphic?)SceneObject.GetComponent<Image>() ?? SceneObject.GetComponent<RawImage>();
        if (m_Image is null)
        {
            return;
        }

        m_Tracker.Clear();
        m_Tracker.Add(this, Rect, DrivenTransformProperties.AnchoredPosition | DrivenTransformProperties.Anchors | DrivenTransformProperties.SizeDelta);
        // With anchors on the parent's corners, the offsets below are distances from the parent's
        // edges.
        Rect.AnchorMin = Vector2.Zero;
        Rect.AnchorMax = Vector2.One;
        if (Rect.Parent is not RectTransform parent)
        {
            return;
        }

        var p = parent.Rect;
        float a = p.Width / p.Height;
        float i = ImageAspect();
        if (a <= i)
        {
            // Excess width at full height, split evenly. A 1600 by 1000 parent and an image aspect
            // of 2 give 2000 - 1600 = 400, so 200 on each side.
            float c = (p.Height * i) - p.Width;
            Rect.OffsetMin = new Vector2(-c / 2f, 0f);
            Rect.OffsetMax = new Vector2(c / 2f, 0f);
            return;
        }

        float x;
        // Below the first ratio the offsets are left as they are.
        if (a < IPHONE6Radio)
        {
            return;
        }
        else if (a < DEFAULTRadio)
        {
            // A value equal to a limit falls in the higher class: by default an aspect of 1.8
            // takes 151, 2.0 takes 68 and 2.1 takes 6.
            x = ScaleOffsetIphone6;
        }
        else if (a < iPhoneXRadio)
        {
            x = ScaleOffsetDefault;
        }
        else
        {
            x = ScaleOffsetDefaultIX;
        }

        Rect.OffsetMin = new Vector2(-x, -ScaleOffsetY);
        Rect.OffsetMax = new Vector2(x, ScaleOffsetY);
    }

    protected override void OnEnabled() => MarkForRebuild();

    protected override void OnRectSizeChanged() => MarkForRebuild();

    protected override void OnDisabled()
    {
        m_Tracker.Clear();
        MarkForRebuild();
    }

    private void MarkForRebuild()
    {
        // Registration follows the active state, so a size change while disabled does not register
        // it again.
        if (IsActiveAndEnabled)
        {
            CanvasUpdateRegistry.RegisterController(this);
        }
        else
        {
            CanvasUpdateRegistry.UnregisterController(this);
        }

        LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    private float ImageAspect()
    {
        if (m_Image is Image { ActiveSprite: { } s })
        {
            // Z is the sprite's width and W its height.
            return s.Rect.Z / s.Rect.W;
        }

        if (m_Image is RawImage { Texture: { } t })
        {
            return (float)t.Width / t.Height;
        }

        // With no sprite or texture the image counts as square.
        return 1f;
    }
}
