/*
 * Polls mouse or touch input each frame and turns it into press, move and release hooks for
 * subclasses. OnFrame picks one state and position, and ProcessPointer raycasts there and runs the
 * hook if this element is among the hits. The graphic, event system and pointer data are cached
 * and looked up again when they no longer fit. OnFirstFrame switches the raycast target off, and
 * each query restores that.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Detects presses, moves and releases on its own UI element without blocking what lies beneath: the graphic is
/// no raycast target for the event system, and is made one only for its own query on frames with pointer input.
/// </summary>
public class NoBlockPointerHandler : Component
{
    /// <summary>What the pointer did this frame.</summary>
    public enum PointerState
    {
        None = 0,
        Pressed = 1,
        Released = 2,
        /// <summary>
        /// The switch in ProcessPointer compares whole values, so no other combination, such as 5
        /// for Pressed with Moved, would run a hook.
        /// </summary>
        PressedAndReleased = 3,
        Moved = 4,
    }

#pragma warning disable CA1051, CA1002, IDE1006 // Fields of the handler as the script layer sees them.
    protected readonly List<RaycastResult> tempResult = [];
    protected Graphic? _graphic;
    protected EventSystem? _eventSystem;
    protected PointerEventData? _pointerData;
#pragma warning restore CA1051, CA1002, IDE1006

    public virtual void OnNoBlockPointerUp()
    {
    }

    public virtual void OnNoBlockPointerMove()
    {
    }

    public virtual void OnNoBlockPointerDown()
    {
    }

    /// <summary>Runs the matching hook when the hits at <paramref name="position"/> include this element, whatever lies above or below it.</summary>
    public void ProcessPointer(PointerState state, Vector2 position)
    {
        var graphic = GetGraphic();
        // Must come before the check below, because this call also fills _eventSystem.
        var data = GetPointerData();
        if (graphic is null || data is null || _eventSystem is null)
        {
            return;
        }

        data.Reset();
        data.Position = position;
        // Without this the raycast would not report the element. The finally block turns it off
        // again even if the query throws, so the element does not start blocking others.
        graphic.RaycastTarget = true;
        try
        {
            _eventSystem.RaycastAll(data, tempResult);
        }
        finally
        {
            graphic.RaycastTarget = false;
        }

        for (int i = 0; i < tempResult.Count; i++)
        {
            if (!ReferenceEquals(tempResult[i].SceneObject, SceneObject))
            {
                continue;
            }

            // Emptied before the hook runs, since a hook that calls ProcessPointer again would use
            // the same list.
            tempResult.Clear();
            switch (state)
            {
                case PointerState.Pressed:
                    OnNoBlockPointerDown();
                    break;
                case PointerState.Released:
                    OnNoBlockPointerUp();
                    break;
                case PointerState.PressedAndReleased:
                    OnNoBlockPointerDown();
                    OnNoBlockPointerUp();
                    break;
                case PointerState.Moved:
                    OnNoBlockPointerMove();
                    break;
            }

            return;
        }

        tempResult.Clear();
    }

    protected override void OnFirstFrame()
    {
        if (GetGraphic() is { } graphic)
        {
            graphic.RaycastTarget = false;
        }
    }

    protected override void OnFrame()
    {
        // With a mouse present, touches are not read at all. The chain reports at most one state
        // per frame, and a press wins over a release in the same frame.
        if (Input.MousePresent)
        {
            if (Input.GetMouseButtonDown(0))
            {
                ProcessPointer(PointerState.Pressed, Input.MousePosition);
            }
            else if (Input.GetMouseButtonUp(0))
            {
                ProcessPointer(PointerState.Released, Input.MousePosition);
            }
            else if (Input.GetMouseButton(0))
            {
                ProcessPointer(PointerState.Moved, Input.MousePosition);
            }

            return;
        }

        if (Input.TouchCount == 0)
        {
            return;
        }

        // Only the first touch counts; phases not listed here run no hook.
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Moved or TouchPhase.Stationary:
                ProcessPointer(PointerState.Moved, Input.MousePosition);
                break;
            case TouchPhase.Began:
                ProcessPointer(PointerState.Pressed, touch.Position);
                break;
            case TouchPhase.Ended:
                ProcessPointer(PointerState.Released, touch.Position);
                break;
        }
    }

    private Graphic? GetGraphic()
    {
        // Looks the graphic up again if the cached one was destroyed; the result may still be
        // null.
        if (!_graphic.Exists())
        {
            _graphic = SceneObject.GetComponent<Graphic>();
        }

        return _graphic;
    }

    private PointerEventData? GetPointerData()
    {
        if (!_eventSystem.Exists())
        {
            _eventSystem = EventSystem.Current;
        }

        if (_eventSystem is null)
        {
            return null;
        }

        var module = _eventSystem.CurrentInputModule;
        // Pointer data is reused between queries and made anew only when the event system's input
        // module has changed, so it does not keep pointing to the old one.
        if (_pointerData is null || !ReferenceEquals(_pointerData.CurrentInputModule, module))
        {
            _pointerData = new PointerEventData(_eventSystem) { CurrentInputModule = module };
        }

        return _pointerData;
    }
}
