/*
 * Shows a page strip with a fixed pool of dots that stand in for any number of records. Init finds
 * the components and makes the pool, and AddPoints sets the record count, fills the dots and sizes
 * the content. SwitchOn turns on the current page's dot and slides the content, while OnFrame
 * moves dots that leave one side of the view to the other side and gives them new records. Moves
 * are always by the whole pool, so record r stays on the dot at r modulo the pool size.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace ZORuvav;

/// <summary>The strip of numbered index dots under a paging carousel; a few dot objects are recycled along the records.</summary>
public class IndicesCtrl : Component
{
#pragma warning disable CA1051, CA1002, IDE1006 // Authored fields and the strip's state as the script layer sees them.
    public Point? IndexPointTemplate;
    public int MaxPointCount = 3;
    public float ToggleSizeX = 20f;
    public float OffsetX = 10f;
    /// <summary>
    /// Read only when a dot is made, so set it before Init for it to take effect.
    /// </summary>
    public bool pointTouchable = true;
    public List<Point> Points = [];
    public ScrollRect? scroll;
    public RectTransform? scrollRect;
    public RectTransform? content;
    public ToggleGroup? group;
    public PageView? owner;
    public float lastPosX;
    /// <summary>
    /// Number of records, which may exceed the number of dots; it sets the content's width.
    /// </summary>
    public int count;
#pragma warning restore CA1051, CA1002, IDE1006

    public bool PointTouchable
    {
        get => pointTouchable;
        set => pointTouchable = value;
    }

    /// <summary>
    /// Distance between neighbouring dots: 20 + 10 = 30 by default.
    /// </summary>
    private float Step => ToggleSizeX + OffsetX;

    public void Init(PageView ctrl)
    {
        owner = ctrl;
        scroll = SceneObject.GetComponent<ScrollRect>();
        scrollRect = Transform as RectTransform;
        content = scroll?.Content;
        group = SceneObject.GetComponent<ToggleGroup>();
        for (int i = 0; i < MaxPointCount; i++)
        {
            generatePoint(i);
        }
    }

    public void generatePoint(int index)
    {
        // Without a template no dots are made, and SwitchOn and OnFrame then find an empty pool.
        if (!IndexPointTemplate.Exists())
        {
            return;
        }

        var point = EngineObject.Instantiate(IndexPointTemplate!);
        point.Init();
        point.Transform.SetParent(content, true);
        // Parenting with the world placement kept can alter the local scale, so it is set back to
        // one.
        point.Transform.LocalScale = Vector3.One;
        if (point.rect is { } rect)
        {
            rect.SizeDelta = new Vector2(ToggleSizeX, ToggleSizeX);
            // By default dot 2 is placed at 10 + 30 * 2 = 70.
            rect.AnchoredPosition = new Vector2(OffsetX + (Step * index), 0f);
        }

        if (point.toggle is { } toggle)
        {
            // Turned off silently before it joins the group and gets its listener, so the
            // template's own state is not reported to the owner.
            toggle.SetIsOnWithoutNotify(false);
            toggle.Group = group;
            toggle.Interactable = PointTouchable;
            toggle.OnValueChanged.RemoveAllListeners();
            if (owner is not null)
            {
                toggle.OnValueChanged.AddListener(owner.JumpToPageByIndex);
            }
        }

        Points.Add(point);
        // The first dot in the pool starts switched on.
        if (Points.Count == 1 && point.toggle is { } first)
        {
            first.IsOn = true;
        }
    }

    public void AddPoints(int count)
    {
        this.count = count;
        for (int i = 0; i < Points.Count; i++)
        {
            // Dots beyond the record count are hidden; records beyond the pool are reached by
            // recycling in OnFrame.
            if (i < count)
            {
                Points[i].SceneObject.SetActive(true);
                Points[i].UpdateData(i, i == owner?.Index);
            }
            else
            {
                Points[i].SceneObject.SetActive(false);
            }
        }

        fitContent();
    }

    public void fitContent()
    {
        if (scrollRect is not null)
        {
            // The view is as wide as MaxPointCount dots and the content as wide as all records: by
            // default 90 against 300 for ten records.
            scrollRect.SizeDelta = new Vector2(Step * MaxPointCount, 40f);
        }

        if (content is not null)
        {
            content.SizeDelta = new Vector2(Step * count, 0f);
        }
    }

    public void SwitchOn(int index)
    {
        if (owner is not { ShowIndexpoints: true } || Points.Count == 0)
        {
            return;
        }

        // With 3 dots, record 7 is on dot 1. The index must not be negative, or the remainder
        // could fall outside the list.
        if (Points[index % Points.Count].toggle is { } toggle)
        {
            toggle.IsOn = true;
        }

        content?.TweenAnchoredPosition(content.AnchoredPosition with { X = -Step * index }, 0.2f);
    }

    public void ClearAll()
    {
        if (content is not null)
        {
            // Removes every child of the content, not only the pooled dots, and runs backwards
            // because each child is gone at once.
            for (int i = content.ChildCount - 1; i >= 0; i--)
            {
                EngineObject.DestroyImmediate(content.GetChild(i).SceneObject);
            }
        }

        Points.Clear();
    }

    /// <summary>The dot's anchored position carried from the content into the view's space.</summary>
    public Vector2 getPositionInScreen(Point point)
    {
        ArgumentNullException.ThrowIfNull(point);
        if (content is null || scrollRect is null || point.rect is null)
        {
            return Vector2.Zero;
        }

        var world = content.TransformPoint(new Vector3(point.rect.AnchoredPosition, 0f));
        var local = scrollRect.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    protected override void OnFrame()
    {
        if (scrollRect is null || content is null)
        {
            return;
        }

        // The view's edges are taken as -h and h, which presumes that its local origin is at its
        // centre.
        float h = scrollRect.Rect.Width / 2f;
        int n = Points.Count;
        // Width of the whole pool, the distance a recycled dot travels.
        float a = Step * n;
        float contentX = content.Position.X;
        // False also when the content stands still, so the other branch is then tested.
        bool movedLeft = contentX < lastPosX;
        for (int i = 0; i < n; i++)
        {
            var point = Points[i];
            if (point.rect is not { } rect)
            {
                continue;
            }

            float x = getPositionInScreen(point).X;
            float b = rect.LocalPosition.X;
            if (movedLeft)
            {
                // Past the left edge, a dot jumps behind the last one if the content reaches that
                // far. With a span of 90, record 0 at 10 goes to 100 and becomes record 3.
                if (x < -h && content.Rect.Width > a + b)
                {
                    Move(point, rect, a + b, point.index + n);
                }
            }
            else if (x > h && x - (a / 2f) > 0f && b - a > 0f)
            {
                Move(point, rect, b - a, point.index - n);
            }
        }

        lastPosX = contentX;
    }

    private void Move(Point point, RectTransform rect, float localX, int record)
    {
        rect.LocalPosition = rect.LocalPosition with { X = localX };
        point.UpdateData(record, record == owner?.Index);
    }
}
