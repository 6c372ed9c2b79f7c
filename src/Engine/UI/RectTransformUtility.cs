using System.Numerics;

namespace Engine.UI;

/// <summary>Conversions between screen points (pixels, origin lower-left) and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// Where a screen point falls in the rectangle's local plane. With a null camera (overlay) world units are
    /// screen pixels; with a camera the point is cast as a ray onto the rectangle's plane.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, IUICamera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            return false;
        }

        var l = rect.InverseTransformPoint(world);
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    /// <summary>World point on the rectangle's plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, IUICamera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return WorldPointOnPlane(rect.TransformDirection(Vector3.UnitZ), rect.Position, screenPoint, camera, out worldPoint);
    }

    /// <summary>As <see cref="RectangleContainsScreenPoint(RectTransform, Vector2, IUICamera?)"/>, from placement data a walk kept for the rectangle.</summary>
    internal static bool RectangleContainsScreenPoint(in HitPlacement rect, Vector2 screenPoint, IUICamera? camera)
    {
        if (!WorldPointOnPlane(rect.Normal, rect.Origin, screenPoint, camera, out var world))
        {
            return false;
        }

        var l = Vector3.Transform(world, rect.WorldToLocal);
        return rect.Rect.Contains(new Vector2(l.X, l.Y));
    }

    private static bool WorldPointOnPlane(Vector3 normal, Vector3 origin, Vector2 screenPoint, IUICamera? camera, out Vector3 worldPoint)
    {
        Vector3 ro, rd;
        if (camera is null)
        {
            ro = new Vector3(screenPoint, -1000f);
            rd = Vector3.UnitZ;
        }
        else
        {
            var ray = camera.ScreenPointToRay(screenPoint);
            ro = ray.Origin;
            rd = ray.Direction;
        }

        float denom = Vector3.Dot(rd, normal);
        if (MathF.Abs(denom) < 1e-6f)
        {
            worldPoint = default;
            return false;
        }

        float t = Vector3.Dot(origin - ro, normal) / denom;
        worldPoint = ro + (rd * t);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, IUICamera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p) && rect.Rect.Contains(p);

    /// <summary>Screen point of a world point: through the camera, or the point itself for overlay (null camera).</summary>
    public static Vector2 WorldToScreenPoint(IUICamera? camera, Vector3 worldPoint)
    {
        if (camera is null)
        {
            return new Vector2(worldPoint.X, worldPoint.Y);
        }

        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }
}
