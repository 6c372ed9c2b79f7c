using System.Numerics;

namespace Engine.UI;

/// <summary>Which way a move event points.</summary>
public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}

/// <summary>Data of a move (navigation) event. The event system here raises none; the type lets handlers be declared.</summary>
public class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem)
        : base(eventSystem)
    {
    }

    /// <summary>The raw axis values, -1 to 1 each.</summary>
    public Vector2 MoveVector { get; set; }

    /// <summary>The direction the axes point to.</summary>
    public MoveDirection MoveDir { get; set; } = MoveDirection.None;
}
