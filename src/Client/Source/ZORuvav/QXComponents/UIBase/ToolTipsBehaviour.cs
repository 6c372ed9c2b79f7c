/*
 * Drives a ToolTip from a held press. OnPointerDown restarts the timer and stores the position,
 * OnLateFrame adds unscaled time while the press lasts, and passing DelayTime sets TipsEnable,
 * whose setter does the showing. OnPointerUp ends the press and sets TipsEnable to false, which
 * hides the tip. ToolTip has to be assigned before the delay runs out, because the setter records
 * the new state even without a widget and the same press does not try again.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>
/// Shows the tip of an <see cref="ITipsContent"/> on the same object after the press has been held for
/// <see cref="DelayTime"/> unscaled seconds, and hides it on release. Main thread only.
/// </summary>
public class ToolTipsBehaviour : Component, IPointerDownHandler, IPointerExitHandler, IPointerUpHandler
{
    private const float Threshold = 0.5f;

    private float _timePassed;
    private Vector3 _pointerPos;
    private bool _pointerDown;
    private bool _tipsEnable;
    private ITipsContent? _tipsContent;
    /// <summary>
    /// Remembers that the lookup ran, so a missing ITipsContent is cached as null too and content
    /// added afterwards is not noticed.
    /// </summary>
    private bool _tipsContentLooked;

#pragma warning disable CA1051 // Authored settings.
    public bool AutoClose;
    public float OffsetX = 100f;
    public float OffsetY = 100f;
    public float DelayTime = 0.5f;
#pragma warning restore CA1051

    /// <summary>The widget to drive; set by the script layer.</summary>
    public ToolTip? ToolTip { get; set; }

    public ITipsContent? TipsContent
    {
        get
        {
            if (!_tipsContentLooked)
            {
                _tipsContentLooked = true;
                _tipsContent = SceneObject.GetComponent<ITipsContent>();
            }

            return _tipsContent;
        }
    }

    public bool TipsEnable
    {
        get => _tipsEnable;
        set
        {
            if (_tipsEnable == value)
            {
                return;
            }

            _tipsEnable = value;
            var content = TipsContent;
            if (content is null || ToolTip is null)
            {
                return;
            }

            if (value)
            {
                // The tip is placed from the point stored at press time, not from where the
                // pointer has moved since.
                ToolTip.SetTooltip(content.TipsText, _pointerPos, content.Anchor, AutoClose, OffsetX, OffsetY, true, 2f);
            }
            else
            {
                ToolTip.HideTooltip();
            }
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        _timePassed = 0f;
        _pointerDown = true;
        _pointerPos = new Vector3(eventData.Position.X, eventData.Position.Y, 0f);
    }

    /// <summary>
    /// Leaving the object neither stops the timer nor hides the tip; release does both.
    /// </summary>
    public void OnPointerExit(PointerEventData eventData)
    {
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _timePassed = 0f;
        _pointerDown = false;
        TipsEnable = false;
    }

    protected override void OnLateFrame()
    {
        if (!_pointerDown)
        {
            return;
        }

        _timePassed += Time.UnscaledDeltaTime;
        if (_timePassed > DelayTime && !_tipsEnable)
        {
            TipsEnable = true;
        }
    }
}
