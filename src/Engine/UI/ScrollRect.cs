/*
 * Turns drags, wheel steps and scroll bar changes into moves of the content's anchored position.
 * Drag and wheel handlers move the content directly, while OnLateFrame adds the elastic pull and
 * inertia, measures the drag velocity, and then updates the bars and raises OnValueChanged.
 * GetBounds supplies view and content extents in the viewport's local space, and the edge limits,
 * normalized positions and bar sizes all rest on it. OnBeginDrag must record the start points
 * before OnDrag does anything, and the dragging flag keeps OnLateFrame's own motion off until
 * OnEndDrag.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>What a scroll view does when its content is moved past the edges.</summary>
public enum MovementType
{
    /// <summary>
    /// CalculateOffset returns zero in this mode, so no edge ever stops or pulls the content.
    /// </summary>
    Unrestricted,
    /// <summary>
    /// Dragging past an edge meets growing resistance, and OnLateFrame springs the content back
    /// after release.
    /// </summary>
    Elastic,
    /// <summary>
    /// Drag, wheel and inertia moves are each corrected in full before they are applied.
    /// </summary>
    Clamped,
}

/// <summary>
/// Moves its content inside a viewport by dragging and the mouse wheel, with inertia after a drag and an
/// elastic pull back at the edges. Positions in the content's anchored position (canvas units).
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Pointer position at the start of the drag, in the viewport's local space.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Anchored position at the end of the last OnLateFrame, used to measure drag velocity and to
    /// detect movement.
    /// </summary>
    private Vector2 _prevPosition;
    private bool _dragging;
    /// <summary>
    /// False until the first OnLateFrame with content, so the zero default of the previous position
    /// is never taken for a real one.
    /// </summary>
    private bool _hasPrev;
    private Scrollbar? _horizontalBar;
    private Scrollbar? _verticalBar;
    /// <summary>
    /// Kept in fields so that RemoveListener gets the same delegate instance that AddListener was
    /// given.
    /// </summary>
    private readonly Action<float> _onHorizontalBar;
    private readonly Action<float> _onVerticalBar;

    public ScrollRect()
    {
        _onHorizontalBar = v => SetNormalized(v, 0);
        _onVerticalBar = v => SetNormalized(v, 1);
    }

    /// <summary>The moved rectangle.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when null.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Scroll along x.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Scroll along y.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Behaviour at the edges.</summary>
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds-ish smoothing of the pull back (smaller is snappier).</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Keep moving after a drag, slowing down by <see cref="DecelerationRate"/>.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Velocity kept after one second of inertia.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Scroll bar that shows and sets the horizontal position.</summary>
    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalBar;
        set
        {
            // The old bar is unsubscribed before the field changes, otherwise it would go on
            // moving this content; assigning null only detaches.
            _horizontalBar?.OnValueChanged.RemoveListener(_onHorizontalBar);
            _horizontalBar = value;
            _horizontalBar?.OnValueChanged.AddListener(_onHorizontalBar);
        }
    }

    /// <summary>Scroll bar that shows and sets the vertical position.</summary>
    public Scrollbar? VerticalScrollbar
    {
        get => _verticalBar;
        set
        {
            _verticalBar?.OnValueChanged.RemoveListener(_onVerticalBar);
            _verticalBar = value;
            _verticalBar?.OnValueChanged.AddListener(_onVerticalBar);
        }
    }

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Raised with the normalized position when the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>True during a drag.</summary>
    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    /// <summary>Scroll position 0 (left/bottom) to 1 (right/top) on each axis.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>Stops inertia.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>
    /// Cancels leftover inertia before a drag has begun, so coasting content halts.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != InputButton.Left || !IsActiveAndEnabled || Content is null)
        {
            return;
        }

        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out _pointerStart);
        // OnDrag measures from this fixed start instead of adding up steps, so edge corrections do
        // not accumulate during the drag.
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_dragging || Content is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }

        var position = _contentStart + (local - _pointerStart);
        // Asks how far the wanted position would lie outside the limits; the correction is zero
        // while it stays inside.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        // The full correction has already put the content at the edge, and elastic mode gives part
        // of the overshoot back. Pulled 100 past the left edge of a 200 wide view, the offset is
        // -100, RubberDelta returns about -43, and the content rests about 43 past the edge.
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewRect.Rect.Size;
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, view.X);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, view.Y);
            }
        }

        SetContentPosition(position);
    }

    /// <summary>
    /// The velocity gathered during the drag is left in place, and OnLateFrame carries on from it
    /// as inertia.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsActiveAndEnabled || Content is null)
        {
            return;
        }

        var delta = eventData.ScrollDelta;
        // A positive wheel y lowers the content, which brings what lies above into view.
        delta.Y *= -1f;
        if (Vertical && !Horizontal)
        {
            // With one scroll axis the stronger wheel axis drives it, so a sideways wheel still
            // scrolls a vertical list: (3, -1) after the flip becomes (0, 3).
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0f;
        }

        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0f;
        }

        var position = Content.AnchoredPosition + (delta * ScrollSensitivity);
        // Elastic content may overshoot here, as the next OnLateFrame pulls it back.
        if (MovementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        SetContentPosition(position);
    }

    protected override void OnLateFrame()
    {
        if (Content is null)
        {
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        // A zero shift asks how far the content is out of bounds right now.
        var offset = CalculateOffset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        var velocity = Velocity;
        // A drag owns the position, so spring and inertia wait for its end. The dt check protects
        // the division by dt in SmoothDamp.
        if (!_dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0f)
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && o != 0f)
                {
                    // The spring takes over the current velocity, so a fling across the edge slows
                    // and returns without a jerk.
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: 1000 units
                    // per second at 0.135 falls to 135 after one second, however many frames that
                    // took.
                    v *= MathF.Pow(DecelerationRate, dt);
                    // The decay alone would never reach zero, so speeds under one unit per second
                    // are cut off.
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    position.X = p;
                    velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    velocity.Y = v;
                }
            }

            if (MovementType == MovementType.Clamped)
            {
                position += CalculateOffset(position - Content.AnchoredPosition);
            }

            Velocity = velocity;
            SetContentPosition(position);
        }

        if (_dragging && Inertia && dt > 0f && _hasPrev)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blends towards the latest speed so that one uneven frame does not decide the fling.
            // At dt 0.02 the weight is 0.2; from 0.1 upwards the new speed is taken whole.
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }

        // Compares with the last frame, so a move from any source is reported, and several moves
        // within one frame raise a single event.
        if (_hasPrev && Content.AnchoredPosition != _prevPosition)
        {
            UpdateScrollbars();
            OnValueChanged.Invoke(NormalizedPosition);
        }

        _prevPosition = Content.AnchoredPosition;
        _hasPrev = true;
    }

    /// <summary>The move that brings the content, shifted by <paramref name="delta"/>, back inside the viewport's limits.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null)
        {
            return Vector2.Zero;
        }

        GetBounds(out var vMin, out var vMax, out var cMin, out var cMax);
        var offset = Vector2.Zero;
        // The shift is added straight to viewport-space bounds, which takes one unit of anchored
        // position as one viewport unit.
        cMin += delta;
        cMax += delta;
        if (Horizontal)
        {
            // For a view of 0 to 200 and content of 0 to 500 shifted by 30, the left edge sits at
            // 30 and the offset is -30. GetBounds makes the content at least view-sized, so gaps
            // on both sides cannot occur together.
            if (cMin.X > vMin.X)
            {
                offset.X = vMin.X - cMin.X;
            }
            else if (cMax.X < vMax.X)
            {
                offset.X = vMax.X - cMax.X;
            }
        }

        if (Vertical)
        {
            if (cMax.Y < vMax.Y)
            {
                offset.Y = vMax.Y - cMax.Y;
            }
            else if (cMin.Y > vMin.Y)
            {
                offset.Y = vMin.Y - cMin.Y;
            }
        }

        return offset;
    }

    /// <summary>
    /// Callers must have checked that Content is not null.
    /// </summary>
    private void GetBounds(out Vector2 vMin, out Vector2 vMax, out Vector2 cMin, out Vector2 cMax)
    {
        var view = ViewRect;
        var vr = view.Rect;
        vMin = vr.Min;
        vMax = vr.Max;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content!.GetWorldCorners(corners);
        cMin = new Vector2(float.MaxValue);
        cMax = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            // Going through world space allows any hierarchy between the two rectangles, and
            // taking the extremes of four corners gives rotated content its enclosing box.
            var p = view.InverseTransformPoint(corners[i]);
            cMin = Vector2.Min(cMin, new Vector2(p.X, p.Y));
            cMax = Vector2.Max(cMax, new Vector2(p.X, p.Y));
        }

        // Content smaller than the view is treated as view-sized around its pivot.
        var size = cMax - cMin;
        var excess = vr.Size - size;
        var pivot = Content.Pivot;
        if (excess.X > 0f)
        {
            cMin.X -= excess.X * pivot.X;
            cMax.X += excess.X * (1f - pivot.X);
        }

        // With pivot y 1 the whole excess is added below, so short content rests at the top; with
        // 0.5 it is split evenly and the content rests in the middle.
        if (excess.Y > 0f)
        {
            cMin.Y -= excess.Y * pivot.Y;
            cMax.Y += excess.Y * (1f - pivot.Y);
        }
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
        {
            return 0f;
        }

        GetBounds(out var vMin, out var vMax, out var cMin, out var cMax);
        float contentSize = axis == 0 ? cMax.X - cMin.X : cMax.Y - cMin.Y;
        float viewSize = axis == 0 ? vMax.X - vMin.X : vMax.Y - vMin.Y;
        // Nothing is hidden, so there is no range to divide by, and the result is only one end or
        // the other.
        if (contentSize <= viewSize)
        {
            return (axis == 0 ? vMin.X > cMin.X : vMin.Y > cMin.Y) ? 1f : 0f;
        }

        // Content 500 wide in a 200 wide view hides 300; with its left edge 75 before the view's,
        // the position is 75 / 300 = 0.25. The result leaves 0 to 1 while the content is past an
        // edge.
        return axis == 0 ? (vMin.X - cMin.X) / (contentSize - viewSize) : (vMin.Y - cMin.Y) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null)
        {
            return;
        }

        GetBounds(out var vMin, out var vMax, out var cMin, out var cMax);
        float contentSize = axis == 0 ? cMax.X - cMin.X : cMax.Y - cMin.Y;
        float viewSize = axis == 0 ? vMax.X - vMin.X : vMax.Y - vMin.Y;
        float hidden = contentSize - viewSize;
        // Inverse of GetNormalized: 0.25 of 300 hidden units puts the content's start 75 before
        // the view's. The value is not clamped, so one outside 0 to 1 moves past the edge.
        float target = (axis == 0 ? vMin.X : vMin.Y) - (value * hidden);
        float current = axis == 0 ? cMin.X : cMin.Y;
        float move = target - current;
        var p = Content.AnchoredPosition;
        // Tiny differences are ignored, so rounding neither nudges the content nor cancels its
        // inertia. A real move clears the speed on that axis so the content stays where it was
        // put.
        if (MathF.Abs(move) > 0.01f)
        {
            Content.AnchoredPosition = axis == 0 ? p with { X = p.X + move } : p with { Y = p.Y + move };
            Velocity = axis == 0 ? Velocity with { X = 0f } : Velocity with { Y = 0f };
        }
    }

    private void SetContentPosition(Vector2 position)
    {
        var c = Content!;
        var p = c.AnchoredPosition;
        // A locked axis keeps its current coordinate whatever the caller worked out. Callers check
        // Content for null first.
        if (!Horizontal)
        {
            position.X = p.X;
        }

        if (!Vertical)
        {
            position.Y = p.Y;
        }

        c.AnchoredPosition = position;
    }

    private void UpdateScrollbars()
    {
        if (Content is null)
        {
            return;
        }

        GetBounds(out var vMin, out var vMax, out var cMin, out var cMax);
        var view = vMax - vMin;
        var content = cMax - cMin;
        if (HorizontalScrollbar is { } h)
        {
            // The handle shows the visible share: a 200 view over 500 of content gives 0.4, and
            // empty content fills the bar.
            h.Size = content.X > 0f ? Math.Clamp(view.X / content.X, 0f, 1f) : 1f;
            // Set without notifying, since the bar's listener would feed the value back into
            // SetNormalized.
            h.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }

        if (VerticalScrollbar is { } v)
        {
            v.Size = content.Y > 0f ? Math.Clamp(view.Y / content.Y, 0f, 1f) : 1f;
            v.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    /// <summary>
    /// Resistance grows with distance: the result keeps the sign of the overshoot and approaches
    /// the view size without reaching it.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Critically damped spring step that returns the new position and updates the velocity. From 0
    /// to 10 at rest, with smoothTime 0.1 and dt 0.02, it moves to about 0.62 with velocity about
    /// 54.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps an elasticity of zero from dividing by zero below.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Polynomial approximation of e^-x, close for small steps: x = 0.4 gives about 0.670.
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        float output = target + ((change + temp) * exp);
        // True when the step reached or passed the target from either side; it then lands exactly
        // there, which makes the velocity zero.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }

        return output;
    }
}
