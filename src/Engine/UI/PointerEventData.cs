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

    /// <summary>Current position, screen pixels (origin lower-left).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame, pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the current press began, pixels.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Mouse wheel movement this frame.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Button of this pointer event.</summary>
    public InputButton Button { get; set; }

    /// <summary>Presses in a row on the same object, each within the double-click time.</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last click, seconds.</summary>
    public float ClickTime { get; set; }

    /// <summary>True while the press can still end in a click (cleared once a drag starts).</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool Dragging { get; set; }

    /// <summary>When false a drag starts on the first move.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Object the pointer is over (the top-most hit).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>Object that took the press (the down handler, else the click handler).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object pressed, whether or not it handles the press.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>Object pressed by the previous press.</summary>
    public SceneObject? LastPress { get; set; }

    /// <summary>Object receiving the drag events of this press.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>Top-most hit under the pointer this frame.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>Top-most hit when the press began.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>Objects the pointer is over (entered), innermost first.</summary>
    public List<SceneObject> Hovered { get; } = [];

    /// <summary>Camera of the raycaster of the current hit (null for overlay).</summary>
    public IUICamera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    /// <summary>Camera of the raycaster of the press hit (null for overlay).</summary>
    public IUICamera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    /// <summary>Whether the pointer moved this frame.</summary>
    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;

    /// <summary>Whether the wheel moved this frame.</summary>
    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;
}
