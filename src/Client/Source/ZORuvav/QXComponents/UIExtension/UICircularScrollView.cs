/*
 * Shows a long list or grid with few cell objects by placing cells near the visible window and
 * parking the rest in a pool. Init finds the scroll view, content and cell template, and must
 * succeed before ShowList does anything. ShowList sizes the content and builds m_CellInfos, one
 * entry per item; after that each scroll event runs UpdateCheck, which parks and places cells by
 * IsOutRange. Place writes the 0-based index into the cell's name, and Func reads it back to call
 * the cell callback with the index plus one.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace RORariduv;

public enum e_Direction
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>One list index: where its cell sits in the content, and the cell while it is within range.</summary>
public struct CellInfo
{
#pragma warning disable CA1051, IDE1006 // Fields as the script layer sees them.
    public Vector3 pos;
    public SceneObject? obj;
#pragma warning restore CA1051, IDE1006
}

/// <summary>
/// A long list or grid on an engine scroll view that keeps cells only near the visible window: cells scrolled out
/// are parked (inactive) and reused, and each placed cell is filled through the cell callback with its 1-based index.
/// </summary>
public class UICircularScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
#pragma warning disable CA1051, CA1002, CA1819, IDE1006 // Fields as the templates and the script layer see them.
    public SceneObject? m_PointingFirstArrow;
    public SceneObject? m_PointingEndArrow;
    public e_Direction m_Direction = e_Direction.Horizontal;
    public bool m_IsShowArrow = true;
    /// <summary>
    /// Number of cells side by side across the scroll direction: columns in a vertical list, rows
    /// in a horizontal one. It has to be above zero, since CellPosition divides by it.
    /// </summary>
    public int m_Row = 1;
    public float m_Spacing;
    public SceneObject? m_CellSceneObject;
    public bool m_IsClearList;

    protected Action<SceneObject, int>? m_FuncCallBackFunc;
    protected Action<SceneObject, int>? m_FuncOnClickCallBack;
    protected Action<int, bool, SceneObject>? m_FuncOnButtonClickCallBack;
    protected RectTransform? rectTrans;
    protected float m_PlaneWidth;
    protected float m_PlaneHeight;
    protected float m_ContentWidth;
    protected float m_ContentHeight;
    protected float m_CellObjectWidth;
    protected float m_CellObjectHeight;
    protected SceneObject? m_Content;
    protected RectTransform? m_ContentRectTrans;
    protected CellInfo[] m_CellInfos = [];
    protected ScrollRect? m_ScrollRect;
    /// <summary>
    /// Parked, inactive cells, taken last in, first out. Init puts the template in first, so the
    /// template itself serves as a cell before any clone is made.
    /// </summary>
    protected Stack<SceneObject> poolsObj = new();

    /// <summary>
    /// Item count of the last ShowList, or -1 before the first.
    /// </summary>
    public int m_MaxCount = -1;
    /// <summary>
    /// First and last index placed by the latest ShowList; scrolling does not update them.
    /// </summary>
    public int m_MinIndex = -1;
    public int m_MaxIndex = -1;
#pragma warning restore CA1051, CA1002, CA1819, IDE1006

#pragma warning disable IDE1006 // A name the system gives.
    /// <summary>
    /// Two flags that differ in one letter's case: m_isInited means Init found all it needs,
    /// m_IsInited means ShowList has run once, so there are old cells to keep or park.
    /// </summary>
    private bool m_isInited;
    private bool m_IsInited;
#pragma warning restore IDE1006

    public float ContentWidth => m_ContentWidth;

    public float ContentHeight => m_ContentHeight;

    public virtual void OnDrag(PointerEventData eventData)
    {
    }

    public virtual void Init(Action<SceneObject, int>? callBack) => Init(callBack, null);

    public virtual void Init(Action<SceneObject, int>? callBack, Action<SceneObject, int>? onClickCallBack, Action<int, bool, SceneObject>? onButtonClickCallBack)
    {
        // A null argument keeps the button callback set earlier, and DisposeAll does not clear it
        // either.
        if (onButtonClickCallBack is not null)
        {
            m_FuncOnButtonClickCallBack = onButtonClickCallBack;
        }

        Init(callBack, onClickCallBack);
    }

    public virtual void Init(Action<SceneObject, int>? callBack, Action<SceneObject, int>? onClickCallBack)
    {
        DisposeAll();
        m_FuncCallBackFunc = callBack;
        m_FuncOnClickCallBack = onClickCallBack;
        // A repeated Init swaps the callbacks and leaves size, pool and listeners as they are. A
        // failed one leaves the flag false, so the next call tries the whole setup again.
        if (m_isInited)
        {
            return;
        }

        m_ScrollRect = SceneObject.GetComponent<ScrollRect>();
        var content = m_ScrollRect?.Content;
        if (content is null)
        {
            return;
        }

        // The assigned cell wins, then the content's first child; with neither, setup stops and
        // ShowList stays without effect.
        var template = m_CellSceneObject.Exists() ? m_CellSceneObject : content.ChildCount > 0 ? content.GetChild(0).SceneObject : null;
        if (template is null || template.Transform is not RectTransform cellRect || Transform is not RectTransform own)
        {
            return;
        }

        m_Content = content.SceneObject;
        m_CellSceneObject = template;
        SetPoolsObj(template);
        m_CellObjectWidth = cellRect.Rect.Width;
        m_CellObjectHeight = cellRect.Rect.Height;
        rectTrans = own;
        UpdateSize();
        m_ContentRectTrans = content;
        m_ContentWidth = content.Rect.Width;
        m_ContentHeight = content.Rect.Height;
        content.Pivot = Vector2.Zero;
        // This also drops listeners that other code added to the scroll view before.
        m_ScrollRect!.OnValueChanged.RemoveAllListeners();
        m_ScrollRect.OnValueChanged.AddListener(ScrollRectListener);
        // The arrow listener is needed just when there is an arrow to switch; the direct call sets
        // the starting state.
        if (m_PointingFirstArrow.Exists() || m_PointingEndArrow.Exists())
        {
            m_ScrollRect.OnValueChanged.AddListener(OnDragListener);
            OnDragListener(Vector2.Zero);
        }

        m_isInited = true;
    }

    /// <summary>Adds a cell callback to those already set.</summary>
    public void AddUpdateCallBack(Action<SceneObject, int>? callBack) => m_FuncCallBackFunc += callBack;

    public virtual void UpdateList()
    {
        for (int i = 0; i < m_CellInfos.Length; i++)
        {
            // Cells out of range are skipped, as Place fills them when they scroll in.
            if (m_CellInfos[i].obj is { } obj && !IsOutRange(Coordinate(m_CellInfos[i].pos)))
            {
                Func(m_FuncCallBackFunc, obj, false);
            }
        }
    }

    /// <summary>Fills the cell of the 1-based <paramref name="index"/> again when it is placed; other indices do nothing.</summary>
    public void UpdateCell(int index)
    {
        int i = index - 1;
        // The unsigned comparison covers both ends at once: index 0 gives i = -1, which turns into
        // a huge number and fails.
        if ((uint)i < (uint)m_CellInfos.Length && m_CellInfos[i].obj is { } obj && !IsOutRange(Coordinate(m_CellInfos[i].pos)))
        {
            Func(m_FuncCallBackFunc, obj, false);
        }
    }

    public void UpdateSize()
    {
        // rectTrans is set by Init, so an earlier call does nothing. After the viewport changes
        // size this has to run again, because IsOutRange uses the stored plane size.
        if (rectTrans is not null)
        {
            m_PlaneWidth = rectTrans.Rect.Width;
            m_PlaneHeight = rectTrans.Rect.Height;
        }
    }

    public virtual void ShowList(string numStr)
    {
    }

    /// <summary>Lays out <paramref name="num"/> items; <paramref name="startIndex"/> is not used.</summary>
    public virtual void ShowList(int num, int startIndex)
    {
        if (!m_isInited || m_ContentRectTrans is null || num < 0)
        {
            return;
        }

        m_MinIndex = -1;
        m_MaxIndex = -1;
        var content = m_ContentRectTrans;
        if (m_Direction == e_Direction.Vertical)
        {
            // The row count is fractional here: 9 items in 2 columns with cell plus spacing 100
            // give 100 * (4.5 - 1.3) = 320. The field keeps this raw value, even when negative,
            // and the arrows use it; the content itself gets at least the plane height.
            m_ContentHeight = (m_Spacing + m_CellObjectHeight) * (((float)num / m_Row) - 1.3f);
            m_ContentWidth = content.Rect.Width;
            SetContentSize(content, m_ContentWidth, Math.Max(m_ContentHeight, m_PlaneHeight));
        }
        else
        {
            // Here a part-filled column counts as a whole one: 9 items in 2 rows make 5 columns.
            m_ContentWidth = (m_Spacing + m_CellObjectWidth) * (int)Math.Ceiling((double)num / m_Row);
            m_ContentHeight = content.Rect.Height;
            SetContentSize(content, Math.Max(m_ContentWidth, m_PlaneWidth), m_ContentHeight);
        }

        var old = m_CellInfos;
        int keep = 0;
        if (m_IsInited)
        {
            // Indices below keep retain their entry. Going from 10 items to 6 keeps 0 to 5 and
            // parks the cells of 6 to 9; with m_IsClearList set, everything is parked and laid out
            // anew.
            keep = m_IsClearList ? 0 : Math.Min(num, m_MaxCount);
            int oldEnd = Math.Min(old.Length, m_IsClearList ? old.Length : m_MaxCount);
            // Parking comes before the new layout so that the loop below can reuse these cells
            // instead of cloning.
            for (int i = keep; i < oldEnd; i++)
            {
                if (old[i].obj is { } obj)
                {
                    SetPoolsObj(obj);
                    old[i].obj = null;
                }
            }
        }

        var infos = new CellInfo[num];
        for (int i = 0; i < num; i++)
        {
            CellInfo info;
            if (i < keep && m_MaxCount != -1 && i < old.Length)
            {
                // A kept entry reuses its stored position, without computing it again from the
                // present size and spacing.
                info = old[i];
                if (IsOutRange(Coordinate(info.pos)))
                {
                    if (info.obj is { } parked)
                    {
                        SetPoolsObj(parked);
                    }

                    info.obj = null;
                }
                else
                {
                    TrackIndex(i);
                    info.obj ??= GetPoolsObj();
                    // A cell that is already placed goes through Place too, so that its callback
                    // runs again for the new data.
                    Place(info.obj, i, info.pos);
                }
            }
            else
            {
                info = new CellInfo { pos = CellPosition(i) };
                if (!IsOutRange(Coordinate(info.pos)))
                {
                    TrackIndex(i);
                    info.obj = GetPoolsObj();
                    Place(info.obj, i, info.pos);
                }
            }

            infos[i] = info;
        }

        // The new array is published after the loop, so a cell callback run by Place above still
        // sees the old one if it calls UpdateCell or UpdateList.
        m_CellInfos = infos;
        m_MaxCount = num;
        m_IsInited = true;
        OnDragListener(Vector2.Zero);
    }

    public virtual void ScrollRectListener(Vector2 value) => UpdateCheck();

    public virtual SceneObject GetPoolsObj()
    {
        var cell = poolsObj.Count > 0 ? poolsObj.Pop() : null;
        // An empty pool, or a popped cell that no longer exists, leads to a new clone of the
        // template.
        if (!cell.Exists())
        {
            cell = EngineObject.Instantiate(m_CellSceneObject!);
        }

        if (m_Content is not null)
        {
            cell!.Transform.SetParent(m_Content.Transform, true);
        }

        // Set after the parenting, so that every cell handed out ends with scale one.
        cell!.Transform.LocalScale = Vector3.One;
        cell.SetActive(true);
        return cell;
    }

    public virtual void SetPoolsObj(SceneObject? cell)
    {
        if (cell.Exists())
        {
            poolsObj.Push(cell!);
            cell!.SetActive(false);
        }
    }

    public virtual void OnClickCell(SceneObject cell)
    {
    }

    public virtual void OnClickExpand(int index)
    {
    }

    public virtual void SetToPageIndex(int index)
    {
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
    }

    /// <summary>Clears the cell and click callbacks.</summary>
    public void DisposeAll()
    {
        m_FuncCallBackFunc = null;
        m_FuncOnClickCallBack = null;
    }

    /// <summary>Parks the cells scrolled out of range and places those scrolled in.</summary>
    protected void UpdateCheck()
    {
        // Visits all items in index order. When scrolling back, low indices come in before high
        // ones are parked, so an empty pool can cause a clone even though a cell is about to be
        // freed.
        for (int i = 0; i < m_CellInfos.Length; i++)
        {
            // CellInfo is a struct; the ref makes the writes to obj land in the array and not in a
            // copy.
            ref var info = ref m_CellInfos[i];
            bool outside = IsOutRange(Coordinate(info.pos));
            if (outside && info.obj is { } obj)
            {
                SetPoolsObj(obj);
                info.obj = null;
            }
            else if (!outside && info.obj is null)
            {
                info.obj = GetPoolsObj();
                Place(info.obj, i, info.pos);
            }
        }
    }

    /// <summary>Fills <paramref name="selectObject"/> with the index its name holds, plus one.</summary>
    protected static void Func(Action<SceneObject, int>? func, SceneObject selectObject, bool isUpdate)
    {
        _ = isUpdate;
        // The name is the link between cell and item: "4" calls back with 5. A cell renamed to
        // something that is not a number gets no callback.
        if (func is not null && int.TryParse(selectObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
        {
            func(selectObject, index + 1);
        }
    }

    protected override void OnDestroyed() => DisposeAll();

    private static void SetContentSize(RectTransform content, float width, float height)
    {
        var size = content.Rect.Size;
        // Adding the difference works whatever the anchors are: a rect 300 wide that should be 500
        // gets 200 more.
        content.SizeDelta += new Vector2(width - size.X, height - size.Y);
    }

    private void TrackIndex(int i)
    {
        // ShowList calls this with rising indices, so the first one is the minimum and the latest
        // the maximum.
        if (m_MinIndex == -1)
        {
            m_MinIndex = i;
        }

        m_MaxIndex = i;
    }

    private void Place(SceneObject cell, int index, Vector3 pos)
    {
        if (cell.Transform is RectTransform rect)
        {
            rect.AnchoredPosition = new Vector2(pos.X, pos.Y);
        }

        // The name has to be set before Func, which reads the index from it.
        cell.Name = index.ToString(CultureInfo.InvariantCulture);
        cell.SetActive(true);
        Func(m_FuncCallBackFunc, cell, false);
    }

    /// <summary>
    /// With m_Row 3, cells of 100 by 50 and spacing 10, item 7 lies at (110, 120) in a vertical
    /// list and at (220, -60) in a horizontal one. Vertical lists grow towards positive y.
    /// </summary>
    private Vector3 CellPosition(int i) => m_Direction == e_Direction.Vertical
        ? new Vector3((m_CellObjectWidth + m_Spacing) * (i % m_Row), (m_CellObjectHeight + m_Spacing) * (i / m_Row), 0f)
        : new Vector3((m_CellObjectWidth + m_Spacing) * (i / m_Row), -(m_CellObjectHeight + m_Spacing) * (i % m_Row), 0f);

    private float Coordinate(Vector3 pos) => m_Direction == e_Direction.Vertical ? pos.Y : pos.X;

    private bool IsOutRange(float c)
    {
        // The content's offset plus the cell's own coordinate gives the place relative to the
        // window.
        var p = m_ContentRectTrans?.AnchoredPosition ?? Vector2.Zero;
        if (m_Direction == e_Direction.Vertical)
        {
            float v = p.Y + c;
            // The limits themselves count as inside: with cell height 100 and plane height 400,
            // cells from -450 to 150 are kept.
            return v > 1.5f * m_CellObjectHeight || v < (-0.5f * m_CellObjectHeight) - m_PlaneHeight;
        }

        float h = p.X + c;
        // With cell width 100 and plane width 400, the range is -100 to 400.
        return h < -m_CellObjectWidth || h > m_PlaneWidth;
    }

    /// <summary>The arrows hint at content before or after the window.</summary>
    private void OnDragListener(Vector2 value)
    {
        _ = value;
        if (m_ScrollRect is null)
        {
            return;
        }

        bool vertical = m_Direction == e_Direction.Vertical;
        float pos = vertical ? m_ScrollRect.VerticalNormalizedPosition : m_ScrollRect.HorizontalNormalizedPosition;
        float extent = vertical ? m_ContentHeight - m_PlaneHeight : m_ContentWidth - m_PlaneWidth;
        // Content that exceeds the window by less than 10 units, or is smaller than it, shows no
        // arrows. Otherwise position 0.95 shows the end arrow, 0.5 both and 0.05 the first arrow.
        if (extent < 10f)
        {
            UIUtils.SetActive(m_PointingFirstArrow, false);
            UIUtils.SetActive(m_PointingEndArrow, false);
        }
        else if (pos >= 0.9f)
        {
            UIUtils.SetActive(m_PointingFirstArrow, false);
            UIUtils.SetActive(m_PointingEndArrow, true);
        }
        else
        {
            UIUtils.SetActive(m_PointingFirstArrow, true);
            UIUtils.SetActive(m_PointingEndArrow, pos > 0.1f);
        }
    }
}
