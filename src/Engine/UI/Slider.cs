/*
 * Maps a pointer position along a rectangle to a number between two limits, and shows that number
 * through the anchors of a fill and a handle. A press or drag goes through UpdateDrag to a
 * fraction, which NormalizedValue turns into a value for Set to clamp, round, store, redraw and
 * announce. UpdateVisuals goes the other way, from value to fraction, so the two must treat
 * Direction alike.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the control.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _min;
    private float _max = 1f;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; }

    public bool WholeNumbers { get; set; }

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            // A new limit re-clamps the stored value and can notify. From value 0 and limits 0 and
            // 1, setting MinValue to 5 gives 1 (range 1 to 5), and setting MaxValue to 10 then
            // gives 5.
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal limits give 0 instead of a division by zero. Reversed limits work too: from 10 to
        // 0, value 7.5 gives -2.5 / -10 = 0.25.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = float.Lerp(_min, _max, Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base goes first because it rejects null and handles selection. The value then jumps
        // to the pointer without waiting for a drag.
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            UpdateDrag(eventData);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            UpdateDrag(eventData);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    private void UpdateDrag(PointerEventData e)
    {
        // Measured against the handle's parent, not the handle, whose own rectangle moves with the
        // value. The fill's parent and then this object stand in when there is no handle.
        var area = (HandleRect?.Parent ?? FillRect?.Parent ?? Transform) as RectTransform;
        if (area is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.Position, e.PressEventCamera, out var local))
        {
            return;
        }

        var r = area.Rect;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        // In a rectangle from x -100 to 100, local x 50 gives 150 / 200 = 0.75, or 0.25 for
        // right-to-left. Positions outside give t below 0 or above 1, which NormalizedValue
        // clamps.
        float t = vertical ? (local.Y - r.YMin) / r.Height : (local.X - r.XMin) / r.Width;
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }

        // A rectangle of zero length makes t infinite or NaN; that becomes 0, which means
        // MinValue.
        NormalizedValue = float.IsFinite(t) ? t : 0f;
    }

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound is above the upper one, so the limits are put in
        // order first.
        float v = Math.Clamp(value, MathF.Min(_min, _max), MathF.Max(_min, _max));
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        bool changed = v != _value;
        _value = v;
        // Runs even when the value is unchanged, since a new limit moves the fraction: with
        // MinValue 0, value 1 goes from 1 to 0.5 when MaxValue goes from 1 to 2.
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom ? 1 : 0;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect is { } f)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reverse)
            {
                // The fill grows from the end where the value starts: at n = 0.25 it spans 0 to
                // 0.25, or 0.75 to 1 when reversed.
                min = axis == 0 ? min with { X = 1f - n } : min with { Y = 1f - n };
            }
            else
            {
                max = axis == 0 ? max with { X = n } : max with { Y = n };
            }

            f.AnchorMin = min;
            f.AnchorMax = max;
        }

        if (HandleRect is { } h)
        {
            float p = reverse ? 1f - n : n;
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (axis == 0)
            {
                // Both anchors meet at p along the slider's axis and span 0 to 1 across it.
                min = min with { X = p };
                max = max with { X = p };
            }
            else
            {
                min = min with { Y = p };
                max = max with { Y = p };
            }

            h.AnchorMin = min;
            h.AnchorMax = max;
        }
    }
}
