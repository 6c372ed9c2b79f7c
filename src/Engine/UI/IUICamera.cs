using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What the UI needs of a camera for screen-space-camera and world-space canvases. The camera layer implements
/// it; canvases without one are treated as overlay canvases. Screen points in pixels, origin lower-left.
/// </summary>
public interface IUICamera
{
    /// <summary>Screen point (x, y in pixels; z the distance in front of the camera) of a world point.</summary>
    Vector3 WorldToScreenPoint(Vector3 world);

    /// <summary>World point at a screen point (x, y in pixels) <c>screen.Z</c> world units in front of the camera.</summary>
    Vector3 ScreenToWorldPoint(Vector3 screen);

    /// <summary>World rotation of the camera (screen-space-camera canvases face it).</summary>
    Quaternion Rotation { get; }

    /// <summary>The ray from the camera through a screen point.</summary>
    Ray ScreenPointToRay(Vector2 screen);

    /// <summary>The camera's part of the screen in pixels (origin lower-left).</summary>
    Rect PixelRect { get; }

    /// <summary>Draw order of the camera; higher draws later.</summary>
    float Depth { get; }
}
