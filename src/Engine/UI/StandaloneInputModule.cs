/*
 * Polls the mouse or the touches on each Process call and turns them into pointer, click, drag,
 * drop and scroll events for the scene objects they hit. ProcessPointer handles one pointer at a
 * time: it refreshes the pointer's data, raycasts, then hands over to Press, Release,
 * HandleEnterExit and Drag. Those steps share state through the PointerEventData kept in
 * _pointers, whose press, drag and hover fields must survive from one call to the next. After the
 * pointers, the selected object gets its update event.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Mouse and touch input for the event system. Per pointer: enter/exit as the hit object changes; press sends
/// down (to the nearest handler up the hierarchy) and prepares a drag; a move beyond the drag threshold sends
/// begin-drag, then drag on every move; release sends up, then click (only when no drag has started), then
/// drop, then end-drag. The mouse wheel sends scroll. Injected input works the same (headless host).
/// </summary>
public class StandaloneInputModule : BaseInputModule
{
    /// <summary>
    /// Keyed by finger id for touches and -1 for the mouse. A touch's entry goes at release; the
    /// mouse's stays, so its LastPress and ClickTime are there to count repeated clicks.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = [];
    /// <summary>
    /// Scratch list for raycasts, emptied after each use so that no hits carry over to the next
    /// pointer.
    /// </summary>
    private readonly List<RaycastResult> _results = [];
    private readonly BaseEventData _baseData;

    public StandaloneInputModule()
    {
        _baseData = new BaseEventData(null);
    }

    /// <summary>Press-to-press seconds within which a press counts as a repeated click.</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    public override bool IsPointerOverGameObject(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var p) && p.PointerEnter is not null;

    /// <summary>The pointer data of a pointer id (-1 the mouse), null before the pointer was seen.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    public override void Process()
    {
        var es = EventSystem;
        if (es is null)
        {
            return;
        }

        // The left button wins over touches: while it is held or changing, touches are not read.
        // With neither button nor touches the mouse is still processed, which keeps hover and
        // scrolling going.
        bool mouseActive = Input.GetMouseButtonDown(0) || Input.GetMouseButton(0) || Input.GetMouseButtonUp(0);
        if (!mouseActive && Input.TouchCount > 0)
        {
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                bool pressed = t.Phase == TouchPhase.Began;
                bool released = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                ProcessPointer(es, t.FingerId, t.Position, pressed, released, Vector2.Zero);
            }
        }
        else
        {
            ProcessPointer(es, -1, Input.MousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), Input.MouseScrollDelta);
        }

        if (es.CurrentSelectedObject is { } selected)
        {
            _baseData.Reset();
            ExecuteEvents.Execute(selected, _baseData, ExecuteEvents.UpdateSelectedHandler);
        }
    }

    private PointerEventData GetData(EventSystem es, int id, Vector2 pos)
    {
        // Data tied to another event system is replaced, and its press and hover state goes with
        // it. New data starts at pos, so its first Delta is zero.
        if (!_pointers.TryGetValue(id, out var p) || !ReferenceEquals(p.EventSystem, es))
        {
            p = new PointerEventData(es) { PointerId = id, Position = pos, CurrentInputModule = this };
            _pointers[id] = p;
        }

        return p;
    }

    private void ProcessPointer(EventSystem es, int id, Vector2 pos, bool pressed, bool released, Vector2 scroll)
    {
        var p = GetData(es, id, pos);
        p.Reset();
        // Needs the previous position, so it comes before Position is overwritten. Position in
        // turn must be current before p goes to the raycast.
        p.Delta = pressed ? Vector2.Zero : pos - p.Position;
        p.Position = pos;
        p.ScrollDelta = scroll;
        p.Button = InputButton.Left;
        es.RaycastAll(p, _results);
        p.PointerCurrentRaycast = _results.Count > 0 ? _results[0] : default;
        _results.Clear();
        var over = p.PointerCurrentRaycast.SceneObject;

        if (pressed)
        {
            Press(es, p, over);
        }

        // Not an else: a press and a release seen in the same call both run, in that order.
        if (released)
        {
            Release(p, over);
        }

        // Release makes its own enter/exit pass, so this branch is for pointers that are hovering
        // or still held.
        if (!released)
        {
            HandleEnterExit(p, over);
            // A mouse drag needs the button still held. A touch that reaches this branch has not
            // been released, so its id is enough.
            if (p.PointerDrag is not null && (Input.GetMouseButton(0) || id >= 0))
            {
                Drag(es, p);
            }
        }

        if (p.IsScrolling())
        {
            ExecuteEvents.ExecuteHierarchy(ExecuteEvents.GetEventHandler<IScrollHandler>(over), p, ExecuteEvents.ScrollHandler);
        }

        if (id >= 0 && released)
        {
            _pointers.Remove(id);
        }
    }

    private void Press(EventSystem es, PointerEventData p, SceneObject? over)
    {
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.UseDragThreshold = true;
        p.PressPosition = p.Position;
        p.PointerPressRaycast = p.PointerCurrentRaycast;
        // Enter goes out before down. A new touch has no earlier hover, and Selectable shows its
        // pressed look only when the pointer is both inside and down.
        HandleEnterExit(p, over);
        // Pressing anything but the selected object (empty space included) clears the selection.
        if (!ReferenceEquals(ExecuteEvents.GetEventHandler<ISelectHandler>(over), es.CurrentSelectedObject))
        {
            es.SetSelectedObject(null, p);
        }

        // The object that took the down event, or failing that the nearest click handler, so an
        // object that handles only clicks can still be pressed and clicked.
        var pressed = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.UnscaledTime;
        // Each press is compared with the one before it. With the 0.3 default, presses on one
        // object at 1.0, 1.2 and 1.6 seconds count 1, 2 and then 1 again, because the last gap is
        // 0.4.
        if (pressed is not null && ReferenceEquals(pressed, p.LastPress) && now - p.ClickTime < DoubleClickTime)
        {
            p.ClickCount++;
        }
        else
        {
            p.ClickCount = 1;
        }

        p.ClickTime = now;
        p.PointerPress = pressed;
        p.RawPointerPress = over;
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (p.PointerDrag is not null)
        {
            // Must follow the reset of UseDragThreshold above, so that a handler such as Slider
            // can switch the threshold off for this press.
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.InitializePotentialDrag);
        }
    }

    private void Release(PointerEventData p, SceneObject? over)
    {
        ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // The release must be over the same click handler that was pressed, so sliding off a
        // control before letting go cancels the click.
        if (p.PointerPress is not null && ReferenceEquals(p.PointerPress, clickHandler) && p.EligibleForClick && !p.Dragging)
        {
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerClickHandler);
        }

        if (p.PointerDrag is not null && p.Dragging)
        {
            ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.DropHandler);
        }

        p.EligibleForClick = false;
        p.LastPress = p.PointerPress;
        p.PointerPress = null;
        p.RawPointerPress = null;
        if (p.PointerDrag is not null && p.Dragging)
        {
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDragHandler);
        }

        // Cleared only after drop and end-drag have gone out, so their handlers can still read the
        // drag state.
        p.Dragging = false;
        p.PointerDrag = null;
        // A lifted finger is over nothing, so a touch exits everything it hovered. The mouse goes
        // on hovering over what it hit.
        HandleEnterExit(p, p.PointerId >= 0 ? null : over);
    }

    private static void Drag(EventSystem es, PointerEventData p)
    {
        if (!p.Dragging && p.IsPointerMoving())
        {
            float threshold = es.PixelDragThreshold;
            // Compares squares to avoid a square root. With a threshold of 10, a move of (6, 8)
            // gives 36 + 64 = 100 and just starts the drag.
            if (!p.UseDragThreshold || (p.PressPosition - p.Position).LengthSquared() >= threshold * threshold)
            {
                ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.BeginDragHandler);
                p.Dragging = true;
                // A press that became a drag is no click any more.
                p.EligibleForClick = false;
            }
        }

        // Tested afresh rather than as an else, so the first drag event follows begin-drag in the
        // same call.
        if (p.Dragging && p.IsPointerMoving())
        {
            // When the drag belongs to another object, such as a draggable parent of the pressed
            // one, the pressed object gets its up event now. Clearing PointerPress also leaves
            // LastPress null at release, so the next press counts as click 1.
            if (p.PointerPress is not null && !ReferenceEquals(p.PointerPress, p.PointerDrag))
            {
                ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
                p.PointerPress = null;
                p.RawPointerPress = null;
            }

            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.DragHandler);
        }
    }

    private static void HandleEnterExit(PointerEventData p, SceneObject? target)
    {
        if (ReferenceEquals(p.PointerEnter, target))
        {
            return;
        }

        if (target is null || p.PointerEnter is null)
        {
            // Leave everything hovered.
            for (int i = 0; i < p.Hovered.Count; i++)
            {
                ExecuteEvents.Execute(p.Hovered[i], p, ExecuteEvents.PointerExitHandler);
            }

            p.Hovered.Clear();
            p.PointerEnter = null;
            if (target is null)
            {
                return;
            }
        }

        // Objects from the common ancestor upwards stay hovered and get no events. Moving from
        // A/B/C to A/D exits C and B, then enters D. When nothing was hovered before, common is
        // null and the whole chain up to the root is entered.
        var common = CommonRoot(p.PointerEnter, target);
        if (p.PointerEnter is not null)
        {
            for (var t = p.PointerEnter.Transform; t is not null && !ReferenceEquals(t.SceneObject, common); t = t.Parent)
            {
                ExecuteEvents.Execute(t.SceneObject, p, ExecuteEvents.PointerExitHandler);
                p.Hovered.Remove(t.SceneObject);
            }
        }

        p.PointerEnter = target;
        for (var t = target.Transform; t is not null && !ReferenceEquals(t.SceneObject, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, p, ExecuteEvents.PointerEnterHandler);
            p.Hovered.Add(t.SceneObject);
        }
    }

    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }

        // Climbs from a and tests each step against the whole chain of b, so the first match is
        // the nearest shared ancestor. An object counts as its own ancestor: for A and its child B
        // the answer is A.
        for (var x = a.Transform; x is not null; x = x.Parent)
        {
            for (var y = b.Transform; y is not null; y = y.Parent)
            {
                if (ReferenceEquals(x, y))
                {
                    return x.SceneObject;
                }
            }
        }

        return null;
    }
}
