using System.Numerics;
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>The dimming mask behind pop-ups: a translucent image on the pop-up's full-screen layout object. Main thread only.</summary>
public static class AlphaBackGroundUtil
{
    private const string PackagedAlphaBgName = "Pop_AlphaBg";

    static AlphaBackGroundUtil() => ProcessState.Register(static () => ms_alpha_bg_name = PackagedAlphaBgName);

#pragma warning disable CA2211, IDE1006 // Name of the optional mask child, as the script layer sees it.
    /// <summary>Name of an optional child of a layout object that carries the mask image.</summary>
    public static string ms_alpha_bg_name = PackagedAlphaBgName;
#pragma warning restore CA2211, IDE1006

    /// <summary>Gives the layout object a mask image stretched over its parent. <paramref name="popCount"/> is not used.</summary>
    public static void CreateAlphaMask(PopLayout? popLayout, int popCount = 0)
    {
        _ = popCount;
        var layout = popLayout?.layout_SceneObject;
        if (!layout.Exists())
        {
            return;
        }

        var image = layout!.GetComponent<Image>() ?? layout.AddComponent<Image>();
        image.Color = GetAlphaColor(popLayout!);
        if (layout.Transform is RectTransform rect)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
        }
    }

    /// <summary>Black with the pop-up's <see cref="PopLayout.AlphaMask"/>; with the newer method the configured colour, or clear when the mask is 0.</summary>
    public static Color GetAlphaColor(PopLayout popLayout)
    {
        ArgumentNullException.ThrowIfNull(popLayout);
        if (!ZORuvavConfig.Instance.IsNewAlphaBGMethod)
        {
            return new Color(0f, 0f, 0f, popLayout.AlphaMask);
        }

        return popLayout.AlphaMask > 0f ? ZORuvavConfig.Instance.AlphaBgColor : new Color(0f, 0f, 0f, 0f);
    }

    /// <summary>The mask image: the "Pop_AlphaBg" child's when configured and present, else the layout object's own.</summary>
    public static Image? GetAlphaBG(PopLayout? popLayout)
    {
        var layout = popLayout?.layout_SceneObject;
        if (!layout.Exists())
        {
            return null;
        }

        if (ZORuvavConfig.Instance.PopAlphaBgAct && layout!.Transform.Find(ms_alpha_bg_name)?.SceneObject.GetComponent<Image>() is { } child)
        {
            return child;
        }

        return layout!.GetComponent<Image>();
    }

    public static void ShowAlphaBG(PopLayout? popLayout)
    {
        if (GetAlphaBG(popLayout) is { } image)
        {
            image.Enabled = true;
        }
    }

    public static void HideAlphaBG(PopLayout? popLayout)
    {
        if (GetAlphaBG(popLayout) is { } image)
        {
            image.Enabled = false;
        }
    }

    /// <summary>Looks the mask child up; changes nothing.</summary>
    public static void AlphaMaskDisposeAct(PopLayout? popLayout) => _ = popLayout?.layout_SceneObject?.Transform.Find(ms_alpha_bg_name);
}
