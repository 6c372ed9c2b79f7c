/*
 * Measures and places children in a single row or column for subclasses, which pass isVertical to
 * choose the direction. CalcAlongAxis adds up the children's sizes and stores the totals for an
 * axis; SetChildrenAlongAxis reads those totals back to divide the real size, so it must run after
 * the calculation for the same axis. Both get each child's sizes from GetChildSizes, which keeps
 * measuring and placing in agreement. Along the layout direction sizes add up, while across it
 * each child is fitted on its own.
 */
namespace Engine.UI;

/// <summary>Lays its children out in one row or one column with spacing, sharing out surplus space by flexible sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Gap between neighbours along the layout direction; it plays no part across it.
    /// </summary>
    public float Spacing { get; set; }

    /// <summary>
    /// Gives each child a flexible width of at least 1, so that surplus width is shared even among
    /// children that ask for none.
    /// </summary>
    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>When true children are sized from their layout elements, otherwise only placed.</summary>
    public bool ChildControlWidth { get; set; } = true;

    public bool ChildControlHeight { get; set; } = true;

    /// <summary>Lay the children out last first.</summary>
    public bool ReverseArrangement { get; set; }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        // True when the axis runs across the layout direction: width in a column, or height in a
        // row.
        bool alongOther = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, control, expand, out float min, out float pref, out float flex);
            if (alongOther)
            {
                // Across the layout direction the largest child decides the size, so padding is
                // added per child before comparing.
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(pref + padding, totalPreferred);
                totalFlexible = MathF.Max(flex, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += pref + Spacing;
                totalFlexible += flex;
            }
        }

        if (!alongOther && children.Count > 0)
        {
            // The loop added a spacing after every child, one too many. Three children of 50 with
            // spacing 10 and padding 20 come to 200, then 190.
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }

        // A child may report a preferred size below its minimum; the total must not, since placing
        // interpolates from minimum to preferred.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var r = RectTransform.Rect;
        float size = axis == 0 ? r.Width : r.Height;
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        var children = RectChildren;
        int n = children.Count;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int i = 0; i < n; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
                float required = Math.Clamp(inner, min, flex > 0f ? size : pref);
                float start = GetStartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its own size and is aligned within its slot: a 60-wide child
                    // in a slot of 100 with alignment 0.5 moves in by 20.
                    float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + ((required - own) * alignment));
                }
            }

            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0f;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f)
            {
                // Nobody takes the surplus, so the children are aligned as one block. Padding is
                // removed because the offset is asked for the content alone.
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else
            {
                // Surplus per unit of flexible size: 90 left over between children of flexible
                // size 1 and 2 gives 30 and 60.
                flexMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
        }

        float minMaxLerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            // Says how far children grow from minimum to preferred: totals of 100 and 200 in a
            // size of 150 give 0.5. Below the total minimum it stays 0, so children keep their
            // minimum and run past the end. The test above avoids dividing by zero.
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        }

        for (int k = 0; k < n; k++)
        {
            // Positions still advance from the start edge; reversing changes only which child
            // takes each slot.
            var child = children[ReverseArrangement ? n - 1 - k : k];
            GetChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
            float childSize = float.Lerp(min, pref, minMaxLerp) + (flex * flexMultiplier);
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + ((childSize - own) * alignment));
            }

            // Advances by the slot, not by the child's own size, so an uncontrolled child still
            // occupies its full share.
            pos += childSize + Spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float pref, out float flex)
    {
        if (!control)
        {
            // An uncontrolled child counts with its present size as both minimum and preferred, so
            // it is never asked to shrink.
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            pref = min;
            flex = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }

        if (expand)
        {
            // Raises low values without flattening higher ones: 0 becomes 1, while 3 stays 3 and
            // still gets three times the share.
            flex = MathF.Max(flex, 1f);
        }
    }
}
