/*
 * Finds the size a rectangle asks for by scanning the components on its object. The size getters
 * choose a width or height property by axis (0 is x, anything else y) and leave GetProperty to
 * settle which component's value counts. IgnoresLayout is the filter LayoutGroup uses while
 * collecting children. Nothing is cached, so each call walks the components again.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Sizes that layout elements on an object report (highest priority wins, the largest among equals).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) =>
        axis == 0 ? GetProperty(rect, static e => e.MinWidth, 0f) : GetProperty(rect, static e => e.MinHeight, 0f);

    /// <summary>
    /// Minimum and preferred are resolved separately, perhaps from different components, and the
    /// larger is returned, so the preferred size is never below the minimum.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0
        ? MathF.Max(GetProperty(rect, static e => e.MinWidth, 0f), GetProperty(rect, static e => e.PreferredWidth, 0f))
        : MathF.Max(GetProperty(rect, static e => e.MinHeight, 0f), GetProperty(rect, static e => e.PreferredHeight, 0f));

    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        axis == 0 ? GetProperty(rect, static e => e.FlexibleWidth, 0f) : GetProperty(rect, static e => e.FlexibleHeight, 0f);

    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);

    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);

    /// <summary>The best value of <paramref name="property"/> among enabled layout elements; values below 0 count as unset.</summary>
    public static float GetProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(property);
        var so = rect.SceneObject;
        float best = defaultValue;
        int bestPriority = int.MinValue;
        for (int i = 0; i < so.ComponentCount; i++)
        {
            if (so.ComponentAt(i) is not ILayoutElement e || so.ComponentAt(i) is Component { IsActiveAndEnabled: false })
            {
                continue;
            }

            if (e is LayoutElement { IgnoreLayout: true })
            {
                continue;
            }

            float v = property(e);
            // Skipped before its priority is recorded, so an unset value cannot hide a
            // lower-priority element that has one.
            if (v < 0f)
            {
                continue;
            }

            // Priority beats size: a group reporting 120 at priority 0 loses to a LayoutElement
            // reporting 50 at priority 1.
            if (e.LayoutPriority > bestPriority)
            {
                bestPriority = e.LayoutPriority;
                best = v;
            }
            else if (e.LayoutPriority == bestPriority && v > best)
            {
                best = v;
            }
        }

        return best;
    }

    /// <summary>Sets the rectangle's size on one axis keeping its anchors (the size delta absorbs the difference).</summary>
    public static void SetSizeWithCurrentAnchors(RectTransform rect, int axis, float size)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var parent = rect.Parent is RectTransform p ? p.Rect.Size : Vector2.Zero;
        var sd = rect.SizeDelta;
        var span = rect.AnchorMax - rect.AnchorMin;
        // With a parent 200 wide and anchors spanning all of it, size 150 gives a delta of -50;
        // with no span or no parent rectangle the delta is the size itself.
        rect.SizeDelta = axis == 0 ? sd with { X = size - (parent.X * span.X) } : sd with { Y = size - (parent.Y * span.Y) };
    }

    internal static bool IgnoresLayout(RectTransform rect)
    {
        var so = rect.SceneObject;
        for (int i = 0; i < so.ComponentCount; i++)
        {
            // One enabled element with the flag is enough, whatever the object's other components
            // say.
            if (so.ComponentAt(i) is LayoutElement { IgnoreLayout: true, Enabled: true })
            {
                return true;
            }
        }

        return false;
    }
}
