/*
 * Shows one reusable text panel and hides it again, by activating and deactivating its scene
 * object. OnCreated reads the canvas settings and the text's authored width, then leaves the
 * widget inactive. SetTooltip fills, sizes and activates it and starts the countdown that OnFrame
 * runs down to HideTooltip. Hiding hands the visible ending to a separate copy, so the widget
 * itself can be shown again while the old tip still fades. Showing and hiding both depend on the
 * render mode read at creation being a screen-space overlay.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace ZORuvav;

/// <summary>
/// A tip widget on the top canvas: a text panel shown at its parent's centre, closing itself after its
/// lifetime (unscaled) when asked to, and fading a copy of itself upwards when hidden. Main thread only.
/// </summary>
public class ToolTip : Component
{
    private const float HideFadeSeconds = 0.5f;
    private const float HideRise = 20f;

    private Text? _text;
    private RectTransform? _rectTransform;
    private bool _inside;
    /// <summary>
    /// Text width at creation, kept as the upper limit for resizing; the current width would not
    /// do, since an earlier short tip may have shrunk it.
    /// </summary>
    private float _rawTextWidth;
    private RenderMode _guiMode;
    private float _distanceCanvasPlane;
    private IUICamera? _guiCamera;
    private Vector2 _canvasLowerLeft;
    private Vector2 _canvasUpperRight;
    private Vector3 _mousePosition;
    private TipsAnchor _tipsAnchor;
    private float _totalCountTime = 2.0f;
    /// <summary>
    /// Counts down from _totalCountTime and returns to it after an automatic close, so
    /// RemainingLifetime then reads the full lifetime again.
    /// </summary>
    private float _deltaTime;
    private bool _needAutoHideTips;

#pragma warning disable CA1051 // Plain widget data read by the script layer.
    public float width;
    public float height;
    public float canvasWidth;
    public float canvasHeight;
    public float YShift;
    public float xShift;
#pragma warning restore CA1051

    /// <summary>True while shown.</summary>
    public bool Inside => _inside;

    /// <summary>The text of the last shown tip; null before the first.</summary>
    public string? TipText => _text?.TextValue;

    /// <summary>Unscaled seconds left before the tip closes itself.</summary>
    public float RemainingLifetime => _deltaTime;

    public Vector3 MousePosition => _mousePosition;

    public TipsAnchor Anchor => _tipsAnchor;

    /// <summary>Shows <paramref name="ttext"/> at the centre of the top canvas; see the type's summary.</summary>
    public void SetTooltip(string ttext, Vector3 pointerPos, TipsAnchor anchor, bool needAutoClose, float offsetX, float offsetY, bool resize, float lifeTime)
    {
        // These values are taken over even when the canvas mode stops the tip from showing.
        // Calling again while a tip is up restarts its countdown.
        _needAutoHideTips = needAutoClose;
        _mousePosition = pointerPos;
        _totalCountTime = lifeTime;
        _deltaTime = lifeTime;
        YShift = offsetY;
        xShift = offsetX;
        if (_guiMode != RenderMode.ScreenSpaceOverlay)
        {
            return;
        }

        if (_text is not null)
        {
            _text.TextValue = ttext;
            if (resize)
            {
                // The text takes its preferred width up to the authored one: with 200 authored, a
                // preferred 120 gives 120 and a preferred 260 gives 200. The panel adds 16 in each
                // direction, so its width delta becomes 136 or 216.
                var w = _text.PreferredWidth < _rawTextWidth ? _text.PreferredWidth : _rawTextWidth;
                _text.RectTransform.SizeDelta = new Vector2(w, _text.PreferredHeight);
                if (_rectTransform is not null)
                {
                    _rectTransform.SizeDelta = new Vector2(w + 16f, _text.PreferredHeight + 16f);
                }
            }
        }

        _tipsAnchor = anchor;
        Transform.LocalPosition = Vector3.Zero;
        if (_rectTransform is not null)
        {
            // Read after the resize above, so these reflect the new panel size.
            width = _rectTransform.Rect.Width;
            height = _rectTransform.Rect.Height;
        }

        // Activation comes last, so OnEnabled rebuilds the layout with the new text and sizes in
        // place.
        SceneObject.SetActive(true);
        _inside = true;
    }

    /// <summary>Hides the widget at once and fades a copy of its panel upwards; only on an overlay canvas.</summary>
    public void HideTooltip()
    {
        // Nothing shows: a copy would fade a stale panel.
        if (!_inside || _guiMode != RenderMode.ScreenSpaceOverlay)
        {
            return;
        }

        if (Transform.ChildCount > 0)
        {
            var first = Transform.GetChild(0);
            var copy = EngineObject.Instantiate(first.SceneObject);
            // The copy becomes a sibling of the widget; as its child it would vanish when the
            // widget is deactivated below.
            copy.Transform.SetParent(Transform.Parent, true);
            copy.Transform.LocalScale = Vector3.One;
            if (copy.Transform.ChildCount > 0 && first.ChildCount > 0)
            {
                // The copy's own scale was just reset to one, so the panel's scale is carried by
                // its first child instead.
                copy.Transform.GetChild(0).LocalScale = first.LocalScale;
            }

            if (copy.Transform is RectTransform copyRect)
            {
                if (_rectTransform is not null)
                {
                    // The copied panel sat inside the widget; now beside it, it needs the widget's
                    // own anchored position.
                    copyRect.AnchoredPosition = _rectTransform.AnchoredPosition;
                }

                LayoutRebuilder.ForceRebuildLayoutImmediate(copyRect);
            }

            SceneObject.SetActive(false);
            _inside = false;
            FadeAway(copy);
            return;
        }

        SceneObject.SetActive(false);
        _inside = false;
    }

    /// <summary>
    /// Captures what later calls rely on; the searches include inactive objects, so an
    /// authored-inactive canvas or text is still found.
    /// </summary>
    protected override void OnCreated()
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>(true);
        if (canvas is not null)
        {
            _distanceCanvasPlane = canvas.PlaneDistance;
            _guiCamera = canvas.WorldCamera;
            _guiMode = canvas.RenderMode;
            var scaler = canvas.SceneObject.GetComponent<CanvasScaler>();
            if (scaler is not null)
            {
                // Corners are measured from the canvas centre: a 1920 by 1080 reference gives
                // (-960, -540) and (960, 540). Without a scaler both stay zero.
                _canvasLowerLeft = -0.5f * scaler.ReferenceResolution;
                _canvasUpperRight = 0.5f * scaler.ReferenceResolution;
            }
        }
        else
        {
            // No canvas above: nothing can show, as with a world or camera canvas.
            _guiMode = RenderMode.WorldSpace;
        }

        _rectTransform = Transform as RectTransform;
        _text = SceneObject.GetComponentInChildren<Text>(true);
        _rawTextWidth = _text is not null ? _text.RectTransform.Rect.Width : 0f;
        _inside = false;
        YShift = 100f;
        xShift = 100f;
        SceneObject.SetActive(false);
    }

    protected override void OnEnabled()
    {
        if (Transform.ChildCount > 0 && Transform.GetChild(0) is RectTransform child)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(child);
        }
    }

    protected override void OnFrame()
    {
        if (!_needAutoHideTips)
        {
            return;
        }

        // Unscaled time keeps the countdown running while the game's time scale is zero. A
        // lifetime of zero or less closes the tip on the first counted frame.
        _deltaTime -= Time.UnscaledDeltaTime;
        if (_deltaTime <= 0f)
        {
            HideTooltip();
            // Cleared even if HideTooltip returned early because the tip was already hidden, so
            // the countdown stops until the next SetTooltip.
            _needAutoHideTips = false;
            _deltaTime = _totalCountTime;
        }
    }

    /// <summary>
    /// Takes ownership of the copy and destroys it on both paths: at once when it has no
    /// CanvasGroup to fade, otherwise in the callback that ends the sequence.
    /// </summary>
    private static void FadeAway(SceneObject copy)
    {
        var group = copy.GetComponent<CanvasGroup>();
        if (group is null)
        {
            EngineObject.Destroy(copy);
            return;
        }

        var local = copy.Transform.LocalPosition;
        var sequence = Tween.Sequence();
        sequence.Append(group.TweenAlpha(0f, HideFadeSeconds));
        sequence.Append(copy.Transform.TweenLocalPosition(new Vector3(local.X, local.Y + HideRise, 0f), HideFadeSeconds));
        sequence.AppendCallback(() => EngineObject.Destroy(copy));
        sequence.SetTarget(copy);
    }
}
