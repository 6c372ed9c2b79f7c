/*
 * A press stores its event data and zeroes a timer, OnFrame adds frame time while the press lasts,
 * and a release before the limit cancels it. The limit is copied from UIEventListenerMgr at
 * construction, so a later change of LimitClickTime does not reach an existing listener.
 */
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>Runs its callbacks once per press, when the press has been held longer than the click time.</summary>
public class PointerLongDownListener : PointerEventListener, IPointerDownHandler, IPointerUpHandler
{
#pragma warning disable CA1051, IDE1006 // Fields of the listener as the script layer sees them.
    protected float DEFAULT_CLICK_TIME;
    protected bool _isPointerDown;
    protected float _pointerDownTimePassed;
    protected PointerEventData? _pointerEventData;
#pragma warning restore CA1051, IDE1006

    public PointerLongDownListener()
    {
        DEFAULT_CLICK_TIME = UIEventListenerMgr.LimitClickTime;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _pointerEventData = eventData;
        _isPointerDown = true;
        _pointerDownTimePassed = 0f;
    }

    public void OnPointerUp(PointerEventData eventData) => _isPointerDown = false;

    protected override void OnFrame()
    {
        if (!_isPointerDown)
        {
            return;
        }

        _pointerDownTimePassed += Time.DeltaTime;
        if (_pointerDownTimePassed > DEFAULT_CLICK_TIME)
        {
            // Ends the timing before the callbacks run, so one press notifies once: with a limit
            // of 1 s and 0.4 s frames the timer reads 0.4, 0.8, 1.2 and fires on the third.
            _isPointerDown = false;
            if (_pointerEventData is not null)
            {
                NotifyEventCBFunc(_pointerEventData);
            }
        }
    }
}
