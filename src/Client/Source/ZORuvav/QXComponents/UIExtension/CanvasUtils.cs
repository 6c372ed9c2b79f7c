using System.Numerics;
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>Geometry helpers for UI rectangles. Main thread; not reentrant (one shared corner array).</summary>
public static class CanvasUtils
{
#pragma warning disable CA1819, IDE1006 // Shared cache as the script layer sees it.
    public static readonly Vector3[] worldCornersCache = new Vector3[4];
#pragma warning restore CA1819, IDE1006

    /// <summary>
    /// The element's rectangle in viewport space (0 to 1): through the canvas's world camera, or divided by the
    /// screen size for an overlay canvas, no canvas or no camera.
    /// </summary>
    public static Rect RectTransformToViewportSpace(RectTransform uiElement, Canvas? canvas)
    {
        ArgumentNullException.ThrowIfNull(uiElement);
        uiElement.GetWorldCorners(worldCornersCache);
        canvas ??= uiElement.SceneObject.GetComponentInParent<Canvas>();
        var camera = canvas is not null && canvas.RenderMode != RenderMode.ScreenSpaceOverlay ? canvas.WorldCamera : null;
        for (int i = 0; i < 4; i++)
        {
            var c = worldCornersCache[i];
            worldCornersCache[i] = camera is not null
                ? new Vector3(ToViewport(camera, c), 0f)
                : new Vector3(c.X / Screen.Width, c.Y / Screen.Height, c.Z);
        }

        var c0 = worldCornersCache[0];
        var c2 = worldCornersCache[2];
        return new Rect(c0.X, c0.Y, c2.X - c0.X, c2.Y - c0.Y);
    }

    /// <summary>Stretches the element over its parent.</summary>
    public static void FillRectTransform(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.AnchorMin = Vector2.Zero;
        target.AnchorMax = Vector2.One;
        target.OffsetMin = Vector2.Zero;
        target.OffsetMax = Vector2.Zero;
    }

    /// <summary>A world point as a viewport point (0 to 1 over the camera's part of the screen).</summary>
    internal static Vector2 ToViewport(IUICamera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        var px = camera.PixelRect;
        return new Vector2((s.X - px.X) / px.Width, (s.Y - px.Y) / px.Height);
    }
}
