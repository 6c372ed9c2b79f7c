/*
 * Turns drags on a handle into a value from 0 to 1 and places the handle within its parent by
 * setting its anchors. A drag arrives in three calls: the potential-drag call switches off the
 * drag threshold, the begin call stores where the handle was grabbed, and each drag call uses that
 * offset to work out a value. Every new value goes through Set, which clamps, snaps, stores,
 * redraws and then notifies.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A handle of relative <see cref="Size"/> moved along a track; <see cref="Value"/> 0 to 1.</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _size = 0.2f;
    /// <summary>
    /// Grab point relative to the handle's centre, taken at begin-drag. OnDrag subtracts it so the
    /// handle does not jump to centre itself on the pointer.
    /// </summary>
    private Vector2 _offset;

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; }

    /// <summary>0 for continuous values, otherwise the number of positions.</summary>
    public int NumberOfSteps { get; set; }

    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        _offset = Vector2.Zero;
        if (HandleRect is { } h && RectTransformUtility.ScreenPointToLocalPointInRectangle(h, eventData.Position, eventData.PressEventCamera, out var local))
        {
            _offset = local - h.Rect.Center;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsInteractable() || HandleRect?.Parent is not RectTransform track)
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }

        var r = track.Rect;
        // The corner is the pointer less the grab offset and half the handle. On a track 200 wide
        // with size 0.2 and a 40-wide handle, a pointer 120 from r.Position with no offset gives
        // corner 100, room 160 and value 0.625.
        var handleCorner = local - _offset - r.Position - (HandleRect.Rect.Size * 0.5f);
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float room = (vertical ? r.Height : r.Width) * (1f - _size);
        // At size 1 the handle fills the track and there is no travel, so the division below would
        // be by zero.
        if (room <= 0f)
        {
            return;
        }

        float t = (vertical ? handleCorner.Y : handleCorner.X) / room;
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }

        Value = t;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    private void Set(float value, bool notify)
    {
        float v = Math.Clamp(value, 0f, 1f);
        if (NumberOfSteps > 1)
        {
            // Five steps divide the range into four intervals: 0.6 becomes Round(2.4) / 4 = 0.5.
            v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        }

        bool changed = v != _value;
        // Stored before notifying, so a listener that reads Value gets the new one.
        _value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        if (HandleRect is not { } h)
        {
            return;
        }

        float v = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? 1f - _value : _value;
        // The handle travels only over the part it does not cover. Value 0.25 with size 0.2 gives
        // anchors 0.2 to 0.4, or 0.6 to 0.8 in a reversed direction.
        float start = v * (1f - _size);
        if (Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom)
        {
            h.AnchorMin = new Vector2(0f, start);
            h.AnchorMax = new Vector2(1f, start + _size);
        }
        else
        {
            h.AnchorMin = new Vector2(start, 0f);
            h.AnchorMax = new Vector2(start + _size, 1f);
        }
    }
}
