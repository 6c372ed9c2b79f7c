using System.Numerics;
using Engine.Text;

namespace Engine.UI;

/// <summary>Base of layout groups: arranges the active child rectangles of its object and reports the sizes it needs.</summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;

    public RectOffset Padding { get; set; } = new();

    public TextAnchor ChildAlignment { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    public float MinWidth => _totalMin.X;

    public float PreferredWidth => _totalPreferred.X;

    public float FlexibleWidth => _totalFlexible.X;

    public float MinHeight => _totalMin.Y;

    public float PreferredHeight => _totalPreferred.Y;

    public float FlexibleHeight => _totalFlexible.Y;

    public virtual int LayoutPriority => 0;

    /// <summary>The children laid out: active, with a rectangle, not ignoring layout; in sibling order.</summary>
    protected List<RectTransform> RectChildren { get; } = [];

    /// <summary>
    /// Rebuilds <see cref="RectChildren"/>. Note: the canvas layout step runs input-horizontal, set-horizontal,
    /// input-vertical, set-vertical; both input steps start from a fresh child list, so a subclass that reorders
    /// the list after an input step sees its order used by the set step that follows.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() => CollectChildren();

    /// <inheritdoc cref="CalculateLayoutInputHorizontal"/>
    public virtual void CalculateLayoutInputVertical() => CollectChildren();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    private void CollectChildren()
    {
        RectChildren.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is RectTransform rt && rt.SceneObject.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(rt))
            {
                RectChildren.Add(rt);
            }
        }
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = totalMin;
            _totalPreferred.X = totalPreferred;
            _totalFlexible.X = totalFlexible;
        }
        else
        {
            _totalMin.Y = totalMin;
            _totalPreferred.Y = totalPreferred;
            _totalFlexible.Y = totalFlexible;
        }
    }

    /// <summary>0 left/top, 0.5 centre, 1 right/bottom for the child alignment on an axis.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        int a = (int)ChildAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Offset from the left/top edge at which content of <paramref name="requiredSpaceWithoutPadding"/> starts.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        float surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + (surplus * GetAlignmentOnAxis(axis));
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left/top edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        var ap = rect.AnchoredPosition;
        var sd = rect.SizeDelta;
        var pv = rect.Pivot;
        rect.AnchoredPosition = axis == 0 ? ap with { X = pos + (sd.X * pv.X) } : ap with { Y = -pos - (sd.Y * (1f - pv.Y)) };
    }

    /// <summary>Places and sizes a child on one axis.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        var sd = rect.SizeDelta;
        rect.SizeDelta = axis == 0 ? sd with { X = size } : sd with { Y = size };
        SetChildAlongAxis(rect, axis, pos);
    }

    protected override void OnCreated() => SceneObject.AddComponent<RectTransform>();

    protected override void OnEnabled() => CanvasUpdateRegistry.RegisterController(this);

    protected override void OnDisabled() => CanvasUpdateRegistry.UnregisterController(this);
}
