/*
 * Reverses the child list in place after each of three base layout steps, unless
 * ReverseArrangement is on. Each call flips the current order, so two calls in a row cancel out.
 */
using Engine.UI;

/// <summary>A vertical layout that places its children bottom-first (last child on top).</summary>
public class ReverseVerticalLayoutGroup : VerticalLayoutGroup
{
    public override void CalculateLayoutInputVertical()
    {
        base.CalculateLayoutInputVertical();
        ReverseChildren();
    }

    public override void SetLayoutHorizontal()
    {
        base.SetLayoutHorizontal();
        ReverseChildren();
    }

    public override void SetLayoutVertical()
    {
        base.SetLayoutVertical();
        ReverseChildren();
    }

    public void ReverseChildren()
    {
        if (!ReverseArrangement)
        {
            RectChildren.Reverse();
        }
    }
}
