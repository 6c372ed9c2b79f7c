using System.Collections;
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>
/// The ordered pop-ups of one layer (the system's or a stage's), bottom first. Adding puts a pop-up above
/// those of equal or lower priority, hides the ones below once its content has loaded and gives it its mask;
/// removing shows and announces the new top. Main thread only.
/// </summary>
public class PopManager
{
#pragma warning disable CA1051, CA1002, IDE1006 // Fields of the layer as the script layer sees them.
    /// <summary>Bottom first, top last.</summary>
    public List<PopLayout?> popPanelList = [];

    /// <summary>Switches the blurred background on for this layer; the system never sets it.</summary>
    public bool isOpenBlur;

    /// <summary>The blur component of <see cref="BlurBG"/>.</summary>
    public BlurBackground? blur;
#pragma warning restore CA1051, CA1002, IDE1006

    private bool _curStageShowState = true;
    private SceneObject? _blurBG;
    private PointerEventListener.EventListenerDeleg? _maskListener;

    /// <summary>Called with a pop-up that became the top.</summary>
    public Action<PopLayout>? PopToTopCallBack { get; set; }

    public Action<PopLayout>? NotifyAddPopLayout { get; set; }

    public Action<PopLayout>? NotifyRemovePopLayout { get; set; }

    /// <summary>Called when the last pop-up was removed.</summary>
    public Action? PopEmptyCallBack { get; set; }

    /// <summary>Hides the stage beneath; set by the stage once it has loaded.</summary>
    public Action? HideCurStageDelegate { get; set; }

    /// <summary>Shows the stage beneath again; set by the stage once it has loaded.</summary>
    public Action? ShowCurStageDelegate { get; set; }

    /// <summary>The transform under which the layout objects live.</summary>
    public Transform? PopRoot { get; set; }

    /// <summary>The blur background object under <see cref="PopRoot"/>; null until loaded.</summary>
    public SceneObject? BlurBG
    {
        get => _blurBG;
        set => _blurBG = value;
    }

    /// <summary>False while the stage beneath is hidden behind a blurred pop-up.</summary>
    public bool CurStageShowState
    {
        get => _curStageShowState;
        set => _curStageShowState = value;
    }

    /// <summary>Roots the layer; with blur on, starts loading the blur object.</summary>
    public void Initialize(Transform? rootTransform)
    {
        PopRoot = rootTransform;
        if (isOpenBlur && !_blurBG.Exists())
        {
            BlurBackGroundUtil.LoadBlurTemplate(this);
        }
    }

    /// <summary>Inserts the pop-up by priority, gives it its mask and announces it.</summary>
    public PopLayout AddPopPanel(PopLayout popLayout)
    {
        ArgumentNullException.ThrowIfNull(popLayout);
        var index = PriorityToLayoutIndex(popLayout.priority);
        popPanelList.Insert(index, popLayout);
        popLayout.SetLayoutSiblingIndex(index);
        ResetLayoutDepth(index);
        CreateMaskBG(popLayout);
        NotifyAddPopLayout?.Invoke(popLayout);
        return popLayout;
    }

    /// <summary>The index just above the highest entry whose priority is at most <paramref name="priority"/>; 0 when none.</summary>
    public int PriorityToLayoutIndex(int priority)
    {
        for (var i = popPanelList.Count - 1; i >= 0; i--)
        {
            if (popPanelList[i] is { } p && p.priority <= priority)
            {
                return i + 1;
            }
        }

        return 0;
    }

    /// <summary>Moves each layout object from <paramref name="layoutIndex"/> up back by the depths of the entries below it.</summary>
    public void ResetLayoutDepth(int layoutIndex)
    {
        if (popPanelList.Count < 2)
        {
            return;
        }

        for (var i = Math.Max(0, layoutIndex); i < popPanelList.Count; i++)
        {
            var layout = popPanelList[i]?.layout_SceneObject;
            if (!layout.Exists())
            {
                continue;
            }

            var depth = 0f;
            for (var j = 0; j < i; j++)
            {
                depth += popPanelList[j]?.Depth ?? 0f;
            }

            var t = layout!.Transform;
            t.Position += t.Forward * depth;
        }
    }

    /// <summary>The mask, the top announcement and, for a blurred pop-up, hiding the stage beneath.</summary>
    public void CreateMaskBG(PopLayout popLayout)
    {
        ArgumentNullException.ThrowIfNull(popLayout);
        CreateMask(popLayout);
        if (IsTopPopLayout(popLayout))
        {
            PopToTopCallBack?.Invoke(popLayout);
        }

        if (isOpenBlur && _curStageShowState && popLayout.isBlurBackGround)
        {
            HideCurStageDelegate?.Invoke();
            _curStageShowState = false;
        }
    }

    /// <summary>The blurred background or the dimming mask, with the press listener that closes a non-modal top pop-up.</summary>
    public void CreateMask(PopLayout popLayout)
    {
        ArgumentNullException.ThrowIfNull(popLayout);
        if (isOpenBlur && popLayout.isBlurBackGround)
        {
            BlurBackGroundUtil.CreateBlurMask(_blurBG, popPanelList, popLayout, this);
            if (_blurBG.Exists())
            {
                RegisterMaskListener<PointerClickListener>(_blurBG!);
            }

            return;
        }

        if (popLayout.isAlphaMask)
        {
            AlphaBackGroundUtil.CreateAlphaMask(popLayout);
            if (popLayout.layout_SceneObject.Exists())
            {
                RegisterMaskListener<PointerDownListener>(popLayout.layout_SceneObject!);
            }
        }
    }

    public void OnMaskClick(object? sender, BaseEventData? eventData)
    {
        _ = sender;
        TouchOutOfBounds(eventData);
    }

    // The blur object is shared by every blurred pop-up of the layer: one callback per object, or one press would close several pop-ups.
    private void RegisterMaskListener<T>(SceneObject mask)
        where T : PointerEventListener, new()
    {
        _maskListener ??= OnMaskClick;
        if (UIEventListenerMgr.AddEventListener<T>(mask) is { } listener && !listener.HasEventCBFunc(_maskListener))
        {
            listener.AddEventCBFunc(_maskListener);
        }
    }

    /// <summary>A press outside the top pop-up's content disposes it unless it is modal.</summary>
    public void TouchOutOfBounds(BaseEventData? eventData)
    {
        if (eventData is not PointerEventData pointer || popPanelList.Count == 0 || GetTopPopLayout() is not { } top || top.mode)
        {
            return;
        }

        var target = top.template_SceneObject.Exists() ? top.template_SceneObject : top.layout_SceneObject;
        if (!target.Exists() || target!.Transform is not RectTransform rect)
        {
            return;
        }

        if (!RectTransformUtility.RectangleContainsScreenPoint(rect, pointer.PressPosition, pointer.PressEventCamera))
        {
            top.DisposeOutTouch();
        }
    }

    /// <summary>Hides every pop-up below the top that hides for new dialogs (running its hide callback).</summary>
    public void HandPreDialogState()
    {
        if (popPanelList.Count < 2)
        {
            return;
        }

        for (var i = popPanelList.Count - 2; i >= 0; i--)
        {
            if (popPanelList[i] is not { } p)
            {
                continue;
            }

            if (p.HideWhenNewDialog)
            {
                if (!p.isFakeHide)
                {
                    p.OnFakeHide();
                    p.OnHideCB?.Invoke();
                }
                else if (p.template_SceneObject.Exists() && p.template_SceneObject!.ActiveSelf)
                {
                    p.template_SceneObject.SetActive(false);
                    p.OnHideCB?.Invoke();
                }
            }

            p.OnZOrderChanged(false);
        }
    }

    /// <summary>Takes the pop-up out (destroying its layout object) and shows and announces the new top.</summary>
    public void RemovePopPanel(PopLayout? popLayout)
    {
        if (popLayout is not null && popPanelList.Contains(popLayout))
        {
            var wasBlur = popLayout.isBlurBackGround;
            var layout = popLayout.layout_SceneObject;
            if (layout.Exists())
            {
                layout!.Transform.SetParent(null, true);
            }

            popPanelList.Remove(popLayout);
            popLayout.OnFakeHide();
            popLayout.OnHideCB?.Invoke();
            EngineObject.Destroy(layout);

            if (wasBlur && isOpenBlur)
            {
                BlurBackGroundUtil.RemoveBlurMask(_blurBG, popPanelList, this);
            }

            if (popPanelList.Count == 0)
            {
                PopEmptyCallBack?.Invoke();
            }
            else if (GetTopPopLayout() is { } top)
            {
                if (top.layout_SceneObject.Exists())
                {
                    top.OnFakeShow();
                    top.OnZOrderChanged(true);
                    top.OnShowCB?.Invoke();
                }

                PopToTopCallBack?.Invoke(top);
            }

            if (!popPanelList.Exists(p => p is not null && p.isBlurBackGround && p.template_SceneObject.Exists()) && !_curStageShowState)
            {
                ShowCurStageDelegate?.Invoke();
                _curStageShowState = true;
            }
        }

        if (popLayout is not null)
        {
            NotifyRemovePopLayout?.Invoke(popLayout);
        }
    }

    /// <summary>With blur on and a blurred pop-up, refreshes the blur for the remaining pop-ups.</summary>
    public void RemoveMask(bool isBlur)
    {
        if (isOpenBlur && isBlur)
        {
            BlurBackGroundUtil.RemoveBlurMask(_blurBG, popPanelList, this);
        }
    }

    /// <summary>Disposes every pop-up, top first.</summary>
    public void RemoveAllDialog()
    {
        for (var i = popPanelList.Count - 1; i >= 0; i--)
        {
            if (i < popPanelList.Count)
            {
                popPanelList[i]?.Dispose();
            }
        }
    }

    /// <summary>For a blurred system dialog waits for the frame's end before <see cref="CreateMaskBG"/>.</summary>
    public IEnumerator IOSCreateMask(PopLayout popLayout)
    {
        ArgumentNullException.ThrowIfNull(popLayout);
        if (popLayout.isBlurBackGround && popLayout.IsSystemDialog)
        {
            yield return new WaitForEndOfFrame();
        }

        CreateMaskBG(popLayout);
    }

    /// <summary>The top pop-up; null when the layer is empty.</summary>
    public PopLayout? GetTopPopLayout() => popPanelList.Count > 0 ? popPanelList[^1] : null;

    public bool IsTopPopLayout(PopLayout? p) => p is not null && ReferenceEquals(GetTopPopLayout(), p);

    public int GetPoplayoutCount() => popPanelList.Count;

    public int getPopCount() => popPanelList?.Count ?? 0;

    public List<PopLayout?> getPanelList() => popPanelList;

    public bool HasPopPanel(PopLayout? p) => p is not null && popPanelList.Exists(e => ReferenceEquals(e, p));

    /// <summary>The first pop-up, bottom up, whose run-time type is exactly <paramref name="type"/>.</summary>
    public PopLayout? GetPopLayoutByType(Type type) => popPanelList.Find(p => p is not null && p.GetType() == type);

    /// <summary>The first pop-up, bottom up, named <paramref name="name"/>.</summary>
    public PopLayout? FindFirstPopLayoutByName(string? name) => popPanelList.Find(p => p is not null && string.Equals(p.Name, name, StringComparison.Ordinal));
}
