using System.Numerics;
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>
/// A click that survives only a short, still press: refused after a hold longer than the click time or a drag
/// beyond the screen-relative limits; a short drag within the limits counts as a click at its end. The button's
/// pressed tint turns white once the press can no longer become a click.
/// </summary>
public class PointerClickListener : PointerEventListener, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
#pragma warning disable CA1051, IDE1006 // Fields of the listener as the script layer sees them.
    protected float DEFAULT_CLICK_TIME;
    protected float _screenWidth;
    protected float _screenHeight;
    protected bool _isPointerDown;
    protected float _pointerDownTimePassed;
    protected bool _isOutLimit;
    protected Vector2 _beginDragPointer;
    protected bool _isDrag;
    protected float _color = 0.78f;
#pragma warning restore CA1051, IDE1006

    public PointerClickListener()
    {
        DEFAULT_CLICK_TIME = UIEventListenerMgr.LimitClickTime;
        _screenWidth = UIEventListenerMgr.ScreenWidth;
        _screenHeight = UIEventListenerMgr.ScreenHeight;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _pointerDownTimePassed = 0f;
        _isPointerDown = true;
    }

    public void OnPointerUp(PointerEventData eventData) => SetBtnPressColor(_color);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_pointerDownTimePassed < DEFAULT_CLICK_TIME && !_isDrag)
        {
            NotifyEventCBFunc(eventData);
        }

        _isPointerDown = false;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        _isOutLimit = false;
        _isDrag = true;
        _scrollRect?.OnBeginDrag(eventData);
        _beginDragPointer = eventData.Position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        _scrollRect?.OnDrag(eventData);
        if (_isOutLimit)
        {
            return;
        }

        var p = eventData.Position;
        if (Math.Abs(p.X - _beginDragPointer.X) / _screenWidth > UIEventListenerMgr.LimitDragLenghtX
            || Math.Abs(p.Y - _beginDragPointer.Y) / _screenHeight > UIEventListenerMgr.LimitDragLenghtY)
        {
            _isOutLimit = true;
            SetBtnPressColor(1f);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _scrollRect?.OnEndDrag(eventData);
        if (_pointerDownTimePassed < DEFAULT_CLICK_TIME && !_isOutLimit)
        {
            NotifyEventCBFunc(eventData);
        }

        _isPointerDown = false;
        _isDrag = false;
        SetBtnPressColor(_color);
    }

    /// <summary>The pressed colour of a colour-tint button on this object becomes (value, value, value, 1).</summary>
    public void SetBtnPressColor(float value)
    {
        if (SceneObject.GetComponent<Button>() is { Transition: Transition.ColorTint } button)
        {
            button.Colors = button.Colors with { PressedColor = new Color(value, value, value, 1f) };
        }
    }

    protected override void OnFrame()
    {
        if (!_isPointerDown)
        {
            return;
        }

        _pointerDownTimePassed += Time.DeltaTime;
        if (_pointerDownTimePassed > DEFAULT_CLICK_TIME)
        {
            SetBtnPressColor(1f);
        }
    }
}
