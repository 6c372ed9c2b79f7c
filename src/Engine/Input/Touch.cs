using System.Numerics;

namespace Engine;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>
/// One finger on the screen; positions in pixels, origin at the lower-left corner. <paramref name="Pressure"/>
/// is 1 for an average press (and wherever the device reports no pressure).
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, float Pressure = 1f);
