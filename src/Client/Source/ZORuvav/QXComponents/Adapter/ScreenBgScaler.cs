/*
 * Fits a background to the screen in one of four ways chosen by adapteType. The base class calls
 * ProcessSpecialScreen, which dispatches to one setup method: Tile extends the rectangle by the
 * insets, Scale enlarges it to the screen's proportions, RootOffsetScale shifts it and then scales
 * it, and SpriteMask scales by aspect ratio alone. The values saved by the first Tile or
 * RootOffsetScale pass are the starting point of later ones.
 */
using System.Numerics;
using Engine;

namespace ZORuvav;

/// <summary>Makes a background reach the screen edges again under an inset root, or scales it to the screen's shape.</summary>
public class ScreenBgScaler : SpecialScreenAdapter
{
    public enum BgScalerAdapterType
    {
        Tile = 0,
        Scale = 1,
        RootOffsetScale = 2,
        SpriteMask = 3,
    }

#pragma warning disable CA1051, IDE1006 // Fields as the templates and the script layer see them.
    public BgScalerAdapterType adapteType;
    public Vector2 offsetMin_old;
    public Vector2 offsetMax_old;
#pragma warning restore CA1051, IDE1006

    // Note: adaptations start from the values before the first one, so adapting again with the same inset changes nothing.
    private bool _hasOldOffsets;
    private float? _baseAnchoredY;

    public override void ProcessSpecialScreen(SpecialScreenType screenType, SafeArea safeArea)
    {
        if (screenType == SpecialScreenType.NotAdapter)
        {
            return;
        }

        switch (adapteType)
        {
            case BgScalerAdapterType.Tile:
                SetupBgTile(safeArea);
                break;
            case BgScalerAdapterType.Scale:
                SetupBgScale();
                break;
            case BgScalerAdapterType.RootOffsetScale:
                SetRootOffsetScale(safeArea);
                break;
            case BgScalerAdapterType.SpriteMask:
                SetSpriteMaskScale();
                break;
        }
    }

    public void SetupBgTile(SafeArea safeArea)
    {
        if (Transform is not RectTransform rect)
        {
            return;
        }

        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        if (!_hasOldOffsets)
        {
            offsetMin_old = rect.OffsetMin;
            offsetMax_old = rect.OffsetMax;
            _hasOldOffsets = true;
        }

        // The edges move outward by the insets, the opposite of what an inset root does: from
        // stored offsets of 0, a top inset of 61 puts OffsetMax.Y at 61.
        rect.OffsetMin = new Vector2(offsetMin_old.X, offsetMin_old.Y - safeArea.rightBottom);
        rect.OffsetMax = new Vector2(offsetMax_old.X, offsetMax_old.Y + safeArea.leftTop);
    }

    public void SetupBgScale()
    {
        if (Transform is not RectTransform rect || rect.SizeDelta.X == 0f || Screen.Width == 0)
        {
            return;
        }

        float rBg = rect.SizeDelta.Y / rect.SizeDelta.X;
        float rScreen = (float)Screen.Height / Screen.Width;
        // Only a screen taller in proportion than the background needs scaling. A 720x1280
        // background on a 1080x2340 screen has ratios 1.78 and 2.17, so s is about 1.22; otherwise
        // the current scale is left alone.
        if (rScreen > rBg)
        {
            float s = rScreen / rBg;
            rect.LocalScale = new Vector3(s, s, 1f);
        }
    }

    public void SetRootOffsetScale(SafeArea safeArea)
    {
        if (Transform is RectTransform rect)
        {
            _baseAnchoredY ??= rect.AnchoredPosition.Y;
            // Half the top inset is added, so an inset of 60 raises the element by 30. Y starts
            // from the saved base, while X is taken as it is now.
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, _baseAnchoredY.Value + (safeArea.leftTop / 2f));
        }

        SetupBgScale();
    }

    public void SetSpriteMaskScale()
    {
        if (Screen.Width == 0)
        {
            return;
        }

        // The factor is 1 on a 9:16 portrait screen, about 1.22 on 1080x2340 and 0.75 on
        // 1536x2048, so this mode can also shrink.
        float s = (float)Screen.Height / Screen.Width / (16f / 9f);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>
    /// Writes back the offsets that SetupBgTile saved; scale and anchored position are not touched.
    /// </summary>
    public void RestoreBgScale()
    {
        if (Transform is RectTransform rect)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.OffsetMin = offsetMin_old;
            rect.OffsetMax = offsetMax_old;
        }
    }
}
