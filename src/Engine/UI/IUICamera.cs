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

    /// <summary>The ray from the camera through a screen point.</summary>
    Ray ScreenPointToRay(Vector2 screen);

    /// <summary>The camera's part of the screen in pixels (origin lower-left).</summary>
    Rect PixelRect { get; }

    /// <summary>Draw order of the camera; higher draws later.</summary>
    float Depth { get; }
}
