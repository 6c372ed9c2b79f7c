using System.Numerics;

namespace Engine.UI;

/// <summary>Mouse buttons a pointer event comes from.</summary>
public enum InputButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>State of one pointer (mouse or finger) passed with pointer events. Positions in screen pixels, origin lower-left.</summary>
public class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem)
        : base(eventSystem)
    {
    }

    /// <summary>-1 left mouse button, -2 right, -3 middle; finger id for touches.</summary>
    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public InputButton Button { get; set; }

    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last click, seconds.</summary>
    public float ClickTime { get; set; }

    public bool EligibleForClick { get; set; }

    public bool Dragging { get; set; }

    /// <summary>When false a drag starts on the first move.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public SceneObject? PointerEnter { get; set; }

    public SceneObject? PointerPress { get; set; }

    /// <summary>The object pressed, whether or not it handles the press.</summary>
    public SceneObject? RawPointerPress { get; set; }

    public SceneObject? LastPress { get; set; }

    public SceneObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>Objects the pointer is over (entered), innermost first.</summary>
    public List<SceneObject> Hovered { get; } = [];

    public IUICamera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    public IUICamera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;

    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;
}
