namespace Engine;

/// <summary>A camera's render type in the render pipeline.</summary>
public enum CameraType
{
    /// <summary>Renders on its own, then the overlay cameras of its stack over it.</summary>
    Base = 0,

    /// <summary>Renders only as part of a base camera's stack, into the base camera's target and viewport, without clearing colour.</summary>
    Overlay = 1,
}
