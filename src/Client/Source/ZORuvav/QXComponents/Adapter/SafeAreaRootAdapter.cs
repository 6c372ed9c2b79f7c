/*
 * Insets a root by writing its rectangle offsets. The base class passes the measured insets to
 * ProcessSpecialScreen, SetupRootScale turns them into offsets, and RestoreRootScale sets those
 * offsets back to zero.
 */
using System.Numerics;
using Engine;

namespace ZORuvav;

/// <summary>Keeps a full-size UI root clear of the top and bottom insets.</summary>
public class SafeAreaRootAdapter : SpecialScreenAdapter
{
    public override void ProcessSpecialScreen(SpecialScreenType screenType, SafeArea safeArea)
    {
        if (fullScreenAdapterType != SpecialScreenType.NotAdapter)
        {
            SetupRootScale(safeArea);
        }
    }

    public void SetupRootScale(SafeArea safeArea)
    {
        if (Transform is RectTransform rect)
        {
            rect.OffsetMin = new Vector2(0f, safeArea.rightBottom);
            // The sign is negative because OffsetMax is measured upward from the upper anchor: a
            // top inset of 61 gives -61.
            rect.OffsetMax = new Vector2(0f, -safeArea.leftTop);
        }
    }

    public void RestoreRootScale()
    {
        if (Transform is RectTransform rect)
        {
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
            return;
        }

        Diagnostic.Warn("RestoreRootScale RectTransform is null @" + SceneObject);
    }
}
