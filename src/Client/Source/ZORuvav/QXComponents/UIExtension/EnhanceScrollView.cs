/*
 * Lays out a carousel in which each item samples the position, scale and depth curves at its own
 * CenterOffSet plus one shared slider value, so an item is centred when that sum is 0.5.
 * initLaterInStart assigns the offsets and must run after the item list is filled. Clicks, buttons
 * and the end of a drag set a new slider target, and OnFrame then glides towards it through
 * TweenViewToTarget; drag moves apply the value at once. OnTweenOver moves the highlight from
 * preCenterItem to curCenterItem. canChangeItem blocks new selections until the glide ends.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace RORariduv;

public enum InputSystemType
{
    /// <summary>Drag through a camera ray and physics colliders.</summary>
    WorldInput = 0,

    /// <summary>Drag through the UI event system.</summary>
    CanvasInput = 1,
}

/// <summary>
/// Items along a horizontal track shaped by three curves (x, scale, depth) and moved together by one slider value;
/// a chosen item glides to the centre and is highlighted. Main thread only.
/// </summary>
public class EnhanceScrollView : Component
{
    static EnhanceScrollView() => ProcessState.Register(ResetForTests);

#pragma warning disable CA1051, CA1002, CA2211, IDE1006 // Authored fields and the carousel's state as the script layer sees them.
    public InputSystemType inputType = InputSystemType.WorldInput;
    public AnimationCurve scaleCurve = new();
    public AnimationCurve positionCurve = new();
    /// <summary>
    /// Peaks at 0.5, the point a centred item samples, so that item gets the highest sibling index
    /// and is drawn on top.
    /// </summary>
    public AnimationCurve depthCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    public int startCenterIndex;
    public float cellWidth = 10f;
    public float totalHorizontalWidth = 500f;
    public float yFixedPositionValue = 46f;
    public float lerpDuration = 0.2f;
    public float mCurrentDuration;
    public int mCenterIndex;
    public bool enableLerpTween = true;
    public EnhanceItem? curCenterItem;
    public EnhanceItem? preCenterItem;
    /// <summary>
    /// False from the moment a glide is requested until TweenViewToTarget finishes it; item and
    /// button choices made meanwhile are dropped, not queued.
    /// </summary>
    public bool canChangeItem = true;
    public float dFactor = 0.2f;
    public float originHorizontalValue = 0.1f;
    public float curHorizontalValue = 0.5f;
    public int depthFactor = 5;
    public int moveOffset;
    public Camera? sourceCamera;
    public EnhanceScrollViewDragController? dragController;
    public List<EnhanceItem> listEnhanceItems = [];
    public List<EnhanceItem> listSortedItems = [];
    public float factor = 0.001f;
    public Action? updateCallBack;

    /// <summary>
    /// The carousel created last. An EnhanceItem without a live Owner sends its click here.
    /// </summary>
    public static EnhanceScrollView? instance;
#pragma warning restore CA1051, CA1002, CA2211, IDE1006

    private Image? _image;

    public static EnhanceScrollView? GetInstance => instance;

    /// <summary>Collects the <see cref="EnhanceItem"/> of each given scene object that has one, then starts.</summary>
    public void initEnhanceScrollViewByScript(IEnumerable<object?>? arr_eiList, int startIndex)
    {
        listEnhanceItems = [];
        foreach (var element in arr_eiList ?? [])
        {
            if (element is SceneObject go && go.Exists() && go.GetComponent<EnhanceItem>() is { } item)
            {
                listEnhanceItems.Add(item);
            }
        }

        startCenterIndex = startIndex;
        initLaterInStart();
    }

    /// <summary>
    /// Stores the list without starting; initLaterInStart has to follow. The caller's list is kept
    /// by reference, so later changes to it reach the layout but not listSortedItems, which is
    /// copied at start.
    /// </summary>
    public void initEnhanceScrollView(List<EnhanceItem> _listItems, int startIndex)
    {
        listEnhanceItems = _listItems ?? [];
        startCenterIndex = startIndex;
    }

    public void initLaterInStart()
    {
        canChangeItem = true;
        int n = listEnhanceItems.Count;
        if (n == 0)
        {
            return;
        }

        // The slider distance between neighbouring items, rounded to four decimals: 5 items give
        // 0.2, 3 items give 0.3333.
        dFactor = (float)(Math.Round(10000.0 / n, MidpointRounding.ToEven) * 0.0001);
        mCenterIndex = (int)Math.Ceiling(n / 2.0) - 1;
        for (int i = n - 1; i >= 0; i--)
        {
            var item = listEnhanceItems[i];
            item.Owner = this;
            item.CurveOffSetIndex = i;
            // Offsets rise with the list index in steps of dFactor. With 5 items mCenterIndex is
            // 2, so indices 0 to 4 get -0.4, -0.2, 0, 0.2 and 0.4.
            item.CenterOffSet = dFactor * (mCenterIndex - (n - 1 - i));
            item.SetSelectState(false);
            if (inputType == InputSystemType.CanvasInput)
            {
                item.SceneObject.GetComponent<UDragEnhanceView>()?.SetScrollView(this);
            }
            else
            {
                item.SceneObject.GetComponent<DragEnhanceView>()?.SetScrollView(this);
            }
        }

        if (startCenterIndex < 0 || startCenterIndex >= n)
        {
            EngineLog.Error("## startCenterIndex < 0 || startCenterIndex >= listEnhanceItems.Count  out of index ##");
            startCenterIndex = mCenterIndex;
        }

        EngineLog.Log("EnhanceScrollView.startCenterIndex = " + startCenterIndex.ToString(CultureInfo.InvariantCulture));
        listSortedItems = [.. listEnhanceItems];
        // Replaces any authored width, so spacing is governed by cellWidth and the item count.
        totalHorizontalWidth = cellWidth * n;
        curCenterItem = listEnhanceItems[startCenterIndex];
        // Solves offset + value = 0.5 for the start item: index 0 of 5 has offset -0.4 and needs
        // the value 0.9.
        curHorizontalValue = 0.5f - curCenterItem.CenterOffSet;
        LerpTweenToTarget(0f, curHorizontalValue, false);
        EnableDrag(true);
    }

    /// <summary>
    /// With needTween the glide is set up for OnFrame to run; without it the value is applied and
    /// the highlight refreshed now. The direct path ignores originValue, stops any running glide
    /// and does not call updateCallBack.
    /// </summary>
    public void LerpTweenToTarget(float originValue, float targetValue, bool needTween)
    {
        if (needTween)
        {
            originHorizontalValue = originValue;
            curHorizontalValue = targetValue;
            mCurrentDuration = 0f;
        }
        else
        {
            SortEnhanceItem();
            originHorizontalValue = targetValue;
            UpdateEnhanceScrollView(targetValue);
            OnTweenOver();
        }

        enableLerpTween = needTween;
    }

    public void DisableLerpTween() => enableLerpTween = false;

    public void UpdateEnhanceScrollView(float fValue)
    {
        int n = listEnhanceItems.Count;
        for (int i = 0; i < n; i++)
        {
            var item = listEnhanceItems[i];
            float o = item.CenterOffSet;
            float x = GetXPosValue(fValue, o);
            float s = GetScaleValue(fValue, o);
            float d = depthCurve.Evaluate(o + fValue);
            item.UpdateScrollViewItems(x - moveOffset, d, depthFactor, n, yFixedPositionValue, s);
        }
    }

    public float GetXPosValue(float sliderValue, float added)
    {
        float x = positionCurve.Evaluate(sliderValue + added) * totalHorizontalWidth;
        // Runs for each item on each layout, so the message is built only while logging is on.
        if (EngineLog.Enabled)
        {
            EngineLog.Log(string.Create(CultureInfo.InvariantCulture,
                $"EnhanceScrollView::GetXPosValue(), sliderValue = {sliderValue}, added = {added}, totalHorizontalWidth = {totalHorizontalWidth}, evaluateValue = {x}"));
        }

        return x;
    }

    public float GetScaleValue(float sliderValue, float added) => scaleCurve.Evaluate(sliderValue + added);

    public void SetHorizontalTargetItemIndex(EnhanceItem? selectItem)
    {
        EngineLog.Log("EnhanceScrollView::SetHorizontalTargetItemIndex(EnhanceItem selectItem) called!");
        if (!canChangeItem || selectItem is null || ReferenceEquals(curCenterItem, selectItem))
        {
            return;
        }

        preCenterItem = curCenterItem;
        canChangeItem = false;
        curCenterItem = selectItem;
        float centreX = (positionCurve.Evaluate(0.5f) * totalHorizontalWidth) - moveOffset;
        // The number of places between the old and new item in left-to-right order. The call
        // re-sorts by current position first, so it must come before the layout changes.
        int k = GetMoveCurveFactorCount(preCenterItem, selectItem);
        originHorizontalValue = curHorizontalValue;
        // An item right of the centre needs a smaller slider value. With 5 items at value 0.5, the
        // item with offset 0.2 samples at 0.7; one step of 0.2 brings the value to 0.3 and the
        // item to 0.5.
        curHorizontalValue += k * (selectItem.Transform.LocalPosition.X > centreX ? -dFactor : dFactor);
        mCurrentDuration = 0f;
        enableLerpTween = true;
    }

    public void SetHorizontalTargetItemIndex(SceneObject? clickItem)
    {
        EngineLog.Log("EnhanceScrollView::SetHorizontalTargetItemIndex(GameObject clickItem) called!");
        if (clickItem.Exists() && clickItem!.GetComponent<EnhanceItem>() is { } item)
        {
            SetHorizontalTargetItemIndex(item);
        }
    }

    public void OnBtnRightClick()
    {
        if (!canChangeItem || curCenterItem is null || listEnhanceItems.Count == 0)
        {
            return;
        }

        int i = listEnhanceItems.IndexOf(curCenterItem);
        // Wraps past the end: from index 4 of 5 the next is 0. A centre item that is not in the
        // list has index -1 and also leads to 0.
        SetHorizontalTargetItemIndex(listEnhanceItems[(i + 1) % listEnhanceItems.Count]);
    }

    public void OnBtnLeftClick()
    {
        if (!canChangeItem || curCenterItem is null || listEnhanceItems.Count == 0)
        {
            return;
        }

        int i = listEnhanceItems.IndexOf(curCenterItem);
        SetHorizontalTargetItemIndex(listEnhanceItems[i <= 0 ? listEnhanceItems.Count - 1 : i - 1]);
    }

    public void OnDragEnhanceViewMove(Vector2 delta)
    {
        EngineLog.Log("EnhanceScrollView::OnDragEnhanceViewMove() called");
        if (delta.X != 0f)
        {
            // A move of 50 with the default factor shifts the value by 0.05, a quarter of a step
            // for 5 items. The centre item stays the old one until the drag ends.
            curHorizontalValue += delta.X * factor;
            LerpTweenToTarget(0f, curHorizontalValue, false);
        }
    }

    public void OnDragEnhanceViewEnd()
    {
        EngineLog.Log("EnhanceScrollView::OnDragEnhanceViewEnd() called");
        if (listEnhanceItems.Count == 0)
        {
            return;
        }

        float c = curHorizontalValue;
        // Snaps to the nearest item. The whole part of the value is kept as completed turns and
        // the fraction is compared with each item's centring value. With 5 items and a value of
        // 1.27, the fraction 0.27 is closest to 0.3, which belongs to offset 0.2, so the glide
        // ends at 1.3. Negative values mirror this with -0.5, and on a tie the earlier list item
        // wins.
        float h = c < 0f ? -0.5f : 0.5f;
        float w = MathF.Truncate(c);
        float frac = Math.Abs(c - w);
        EnhanceItem picked = listEnhanceItems[0];
        float best = float.MaxValue;
        foreach (var item in listEnhanceItems)
        {
            float distance = Math.Abs(frac - Math.Abs(h - item.CenterOffSet));
            if (distance < best)
            {
                best = distance;
                picked = item;
            }
        }

        originHorizontalValue = c;
        preCenterItem = curCenterItem;
        curCenterItem = picked;
        curHorizontalValue = w + (h - picked.CenterOffSet);
        mCurrentDuration = 0f;
        enableLerpTween = true;
        canChangeItem = false;
    }

    public int GetMoveCurveFactorCount(EnhanceItem? preCenterItem, EnhanceItem? newCenterItem)
    {
        // Refreshes RealIndex from the present x positions, since ranks change as the items move.
        // A null item counts as rank 0.
        SortEnhanceItem();
        int pre = preCenterItem?.RealIndex ?? 0;
        int next = newCenterItem?.RealIndex ?? 0;
        return Math.Abs(Math.Abs(next) - Math.Abs(pre));
    }

    public EnhanceItem? getCurCenterItem() => curCenterItem;

    public int getCurCenterItemIndexInFirstInputList()
    {
        int index = curCenterItem is null ? -1 : listEnhanceItems.IndexOf(curCenterItem);
        if (index < 0)
        {
            // Without a listed centre item the result is the list's count, one past the last valid
            // index, so callers must check it before indexing.
            index = listEnhanceItems.Count;
        }

        EngineLog.Log("EnhanceScrollView::getCurCenterItemIndexInFirstInputList(), center index = " + index.ToString(CultureInfo.InvariantCulture));
        return index;
    }

    public void setAction(Action? callback) => updateCallBack = callback;

    public void SetCurrentImage(Image? image) => _image = image;

    public Image? GetCurrentImage() => _image;

    public void EnableDrag(bool isEnabled)
    {
        if (!isEnabled)
        {
            if (dragController.Exists())
            {
                dragController!.Enabled = false;
            }

            return;
        }

        // Canvas input gets its drags from the UI event system and needs no controller; world
        // input cannot work without a source camera to cast rays through.
        if (inputType == InputSystemType.CanvasInput)
        {
            return;
        }

        if (!sourceCamera.Exists())
        {
            EngineLog.Error("## Source Camera for drag scroll view is null ##");
            return;
        }

        if (!dragController.Exists())
        {
            dragController = SceneObject.GetComponent<EnhanceScrollViewDragController>() ?? SceneObject.AddComponent<EnhanceScrollViewDragController>();
        }

        dragController!.Enabled = true;
        // The mask has a single bit set, that of the UI layer, so colliders on other layers are
        // not hit.
        dragController.SetTargetCameraAndMask(sourceCamera, 1 << TagsAndLayers.NameToLayer("UI"));
    }

    internal static void ResetForTests()
    {
        instance = null;
        EnhanceItem._currImage = null;
    }

    protected override void OnCreated() => instance = this;

    protected override void OnFrame()
    {
        if (enableLerpTween && listEnhanceItems.Count > 0)
        {
            TweenViewToTarget();
        }
    }

    protected override void OnDestroyed()
    {
        // A carousel created later may have taken the slot already, and destroying this one must
        // not clear it.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private void TweenViewToTarget()
    {
        // Capping at lerpDuration makes the last step land exactly on the target and the end test
        // succeed. A duration of zero or less finishes in one frame without dividing by it.
        mCurrentDuration = Math.Min(mCurrentDuration + Time.DeltaTime, lerpDuration);
        float t = lerpDuration > 0f ? Math.Clamp(mCurrentDuration / lerpDuration, 0f, 1f) : 1f;
        UpdateEnhanceScrollView(originHorizontalValue + ((curHorizontalValue - originHorizontalValue) * t));
        if (mCurrentDuration >= lerpDuration)
        {
            // Unlocked before the callback runs, so updateCallBack can choose another item
            // straight away and that new glide is not cancelled.
            canChangeItem = true;
            enableLerpTween = false;
            OnTweenOver();
            if (updateCallBack is not null)
            {
                EngineLog.Log("call updateCallBack() 2");
                updateCallBack();
            }
        }
    }

    private void OnTweenOver()
    {
        EngineLog.Log("EnhanceScrollView::OnTweenOver() called!");
        // Greys before highlighting, because a drag can end on the item it started from; the
        // reverse order would leave that item grey.
        preCenterItem?.SetSelectState(false);
        if (curCenterItem is not null)
        {
            curCenterItem.SetSelectState(true);
            _image = EnhanceItem.GetCurrentImage();
        }
    }

    private void SortEnhanceItem()
    {
        listSortedItems.Sort(static (a, b) => a.Transform.LocalPosition.X.CompareTo(b.Transform.LocalPosition.X));
        for (int i = 0; i < listSortedItems.Count; i++)
        {
            listSortedItems[i].RealIndex = i;
        }
    }
}
