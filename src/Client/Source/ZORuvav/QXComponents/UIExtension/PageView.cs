/*
 * Init creates the page objects and has to run first; AddPages then hands over the records.
 * Requests go into the commands queue, checkFinished takes them out, and moveToPageAnim plays one
 * slide. The end of that slide updates the current record and page slot and calls checkFinished
 * again, until the queue is empty and isMoving is cleared. While isMoving is set, new paging
 * requests are turned away. The record index and the page slot are separate values and change
 * together only when a slide ends.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace ZORuvav;

/// <summary>
/// Shows page records one at a time on two page objects that slide past each other; moves are queued and played
/// one slide after another. A swipe pages backwards or forwards and wraps round at the ends.
/// </summary>
public class PageView : Component, IBeginDragHandler, IEndDragHandler
{
#pragma warning disable CA1051, CA1002, IDE1006 // Authored fields and the carousel's state as the script layer sees them.
    public Page? PageTemplate;
    /// <summary>
    /// Slides alternate between slots 0 and 1, so with fewer than two pages moveToPageAnim refuses
    /// to move.
    /// </summary>
    public int MaxPageCount = 2;
    public float PageSlideInterval = 0.3f;
    public bool ShowIndexpoints = true;
    public bool isAutoMove = true;
    public ScrollRect? scroll;
    public RectTransform? rectTrans;
    public RectTransform? content;
    public int curIndex;
    public bool isMoving;
    public Action? NextPageCallback;
    public Action? LastPageCallback;
    public IndicesCtrl? Indices;
    public List<Page> Pages = [];
    public List<PageDataHandle> datas = [];
    public Queue<PageMoveType> commands = new();
    public float sensitivity = 0.3f;
    public Vector2 startPos;
    public bool isJump;
#pragma warning restore CA1051, CA1002, IDE1006

    // The page object showing the current record. It alternates with every slide; a wrap-round slide can cover an
    // even number of records, so the record index's parity cannot stand in for it.
    private int _curSlot;

    public int Index
    {
        get => curIndex;
        set => curIndex = value;
    }

    private float ViewWidth => rectTrans?.Rect.Width ?? 0f;

    private float ViewHeight => rectTrans?.Rect.Height ?? 0f;

    public void Init()
    {
        scroll = SceneObject.GetComponent<ScrollRect>();
        rectTrans = Transform as RectTransform;
        content = scroll?.Content;
        if (scroll is not null)
        {
            scroll.Horizontal = false;
            scroll.Vertical = false;
        }

        Pages = [];
        datas = [];
        commands = new Queue<PageMoveType>();
        Indices = SceneObject.GetComponentInChildren<IndicesCtrl>(true);
        Indices?.Init(this);
        curIndex = 0;
        _curSlot = 0;
        isMoving = false;
        for (int i = 0; i < MaxPageCount; i++)
        {
            generatePage();
        }

        fitContent();
    }

    public void AddPages(List<PageDataHandle>? datas)
    {
        // The caller's list is kept, not copied, so ClearAll empties that list too.
        this.datas = datas ?? [];
        // Without index points the pages are not filled here; updateCurPage fills the current one.
        if (!ShowIndexpoints)
        {
            return;
        }

        Indices?.AddPoints(this.datas.Count);
        // Page i starts with record i, so three records on two pages fill the first two.
        for (int i = 0; i < Pages.Count && i < this.datas.Count; i++)
        {
            Pages[i].UpdateData(this.datas[i]);
        }
    }

    public void NextPage() => Queue(PageMoveType.Next);

    public void LastPage() => Queue(PageMoveType.Last);

    /// <summary>The dots' toggle handler: queues single slides to the dot switched on.</summary>
    public void JumpToPageByIndex(bool isOn)
    {
        // moveToPageAnim sets isMoving before it switches a dot on, so a toggle event raised by
        // that switch ends here and queues nothing.
        if (!isOn || isMoving || !ShowIndexpoints || Indices is null)
        {
            return;
        }

        isJump = true;
        var on = Indices.Points.Find(p => p.toggle is { IsOn: true });
        if (on is null)
        {
            return;
        }

        // From record 1 to dot 4 the difference is 3, which queues three Next moves; from 4 to 1
        // it queues three Last moves. The current dot gives 0 and queues none.
        int diff = on.index - curIndex;
        var type = diff <= 0 ? PageMoveType.Last : PageMoveType.Next;
        for (int i = 0; i < Math.Abs(diff); i++)
        {
            commands.Enqueue(type);
        }

        checkFinished();
    }

    public void updateCurPage()
    {
        if (curIndex >= 0 && curIndex < datas.Count && _curSlot < Pages.Count)
        {
            Pages[_curSlot].UpdateData(datas[curIndex]);
        }
    }

    public Page? GetCurPage() => Pages.Count == 0 || curIndex < 0 ? null : Pages[_curSlot % Pages.Count];

    public PageDataHandle? GetCurDatas() => curIndex >= 0 && curIndex < datas.Count ? datas[curIndex] : null;

    public bool couldNext() => curIndex + 1 < datas.Count;

    public bool couldLast() => curIndex - 1 >= 0;

    public void ClearAll()
    {
        Indices?.ClearAll();
        foreach (var page in Pages)
        {
            if (page.Exists())
            {
                DestroyImmediate(page.SceneObject);
            }
        }

        Pages.Clear();
        datas.Clear();
        // -1 stands for no current record: GetCurPage and GetCurDatas return null and
        // moveToPageAnim refuses, until Init sets 0 again.
        curIndex = -1;
        _curSlot = 0;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        isAutoMove = false;
        startPos = eventData.Position;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        isAutoMove = false;
        // A start position of exactly zero counts as no drag begun.
        if (startPos == Vector2.Zero)
        {
            return;
        }

        float d = eventData.Position.X - startPos.X;
        // Movement of up to 10 either way is ignored. Dragging right goes back one record, and
        // from the first record to the last.
        if (d > 10f)
        {
            if (couldLast())
            {
                LastPage();
            }
            else if (!isMoving && datas.Count > 0)
            {
                // The wrap skips the queue, whose moves stop at the ends, and so has to check
                // isMoving itself. With a single record, that same record slides in again.
                moveToPageAnim(datas.Count - 1, PageMoveType.Last);
            }
        }
        else if (d < -10f)
        {
            if (couldNext())
            {
                NextPage();
            }
            else if (!isMoving && datas.Count > 0)
            {
                moveToPageAnim(0, PageMoveType.Next);
            }
        }
    }

    /// <summary>Slides the other page, filled with record <paramref name="index"/>, in over the current one.</summary>
    public void moveToPageAnim(int index, PageMoveType type)
    {
        if (Pages.Count < 2 || index < 0 || index >= datas.Count || curIndex < 0)
        {
            // Clearing the mark on refusal is how checkFinished learns that no slide has started.
            isMoving = false;
            return;
        }

        isMoving = true;
        bool forward = type == PageMoveType.Next;
        int otherSlot = (_curSlot + 1) % 2;
        var current = Pages[_curSlot];
        var other = Pages[otherSlot];
        other.UpdateData(datas[index]);
        // The dot changes only with the last queued move, so a jump over several records does not
        // light the dots in between.
        if (commands.Count == 0)
        {
            Indices?.SwitchOn(index);
        }

        var currentRect = (RectTransform)current.Transform;
        var otherRect = (RectTransform)other.Transform;
        float w = currentRect.Rect.Width;
        // The incoming page is put just outside the view first. With a width of 600, a forward
        // slide moves it from 600 to 0 while the current page goes to -600; a backward slide
        // mirrors this.
        otherRect.AnchoredPosition = otherRect.AnchoredPosition with { X = forward ? w : -w };
        Tween.Sequence()
            .Append(currentRect.TweenAnchoredPosition(currentRect.AnchoredPosition with { X = forward ? -w : w }, PageSlideInterval))
            .Join(otherRect.TweenAnchoredPosition(otherRect.AnchoredPosition with { X = 0f }, PageSlideInterval))
            .AppendCallback(() =>
            {
                (forward ? NextPageCallback : LastPageCallback)?.Invoke();
                // The page callback above runs before this, so it still sees the old index. Index
                // and slot must both be set before checkFinished, which works out the next target
                // from them.
                curIndex = index;
                _curSlot = otherSlot;
                checkFinished();
            });
    }

    /// <summary>Plays the next queued move that can move; clears the moving mark when none is left.</summary>
    public void checkFinished()
    {
        while (commands.Count > 0)
        {
            var command = commands.Dequeue();
            int target = command == PageMoveType.Last ? curIndex - 1 : curIndex + 1;
            // Queued moves do not wrap: one that would pass either end is dropped and the next is
            // tried.
            if (command == PageMoveType.Last ? target < 0 : !couldNext())
            {
                continue;
            }

            moveToPageAnim(target, command);
            if (!isMoving)
            {
                continue;
            }

            foreach (var page in Pages)
            {
                if (page.rewardTip.Exists())
                {
                    page.rewardTip!.SetActive(false);
                }
            }

            // Returning with isMoving still set leaves the rest of the queue to the end of this
            // slide.
            return;
        }

        isMoving = false;
    }

    private void Queue(PageMoveType type)
    {
        // A request made during a slide is dropped, not stored for later.
        if (isMoving)
        {
            return;
        }

        commands.Enqueue(type);
        checkFinished();
    }

    private void generatePage()
    {
        if (!PageTemplate.Exists() || content is null)
        {
            return;
        }

        var page = EngineObject.Instantiate(PageTemplate!);
        page.Transform.SetParent(content, true);
        page.Transform.LocalScale = Vector3.One;
        if (page.Transform is RectTransform rect)
        {
            rect.SizeDelta = new Vector2(ViewWidth, ViewHeight);
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            // Pages are laid side by side: with a width of 600 the first is at 0 and the second at
            // 600.
            rect.AnchoredPosition = new Vector2(ViewWidth * Pages.Count, 0f);
        }

        Pages.Add(page);
    }

    private void fitContent()
    {
        if (content is null)
        {
            return;
        }

        // An even count is lowered to the odd number below: two pages give 1 and a shift of half a
        // width to the left, three give 3 and one and a half widths.
        int n = Pages.Count % 2 == 0 ? Pages.Count - 1 : Pages.Count;
        content.AnchoredPosition = content.AnchoredPosition with { X = -0.5f * ViewWidth * n };
    }
}
