using System.Numerics;
using Engine;

namespace ZORuvav;

/// <summary>Moves an element below the notch, or grows it by the top inset.</summary>
public class ScreenElementAdapter : SpecialScreenAdapter
{
    public enum ElementAdapterType
    {
        AnchorOffset = 0,
        RectSize = 1,
        AnchorOffsetReverse = 2,
    }

#pragma warning disable CA1051, IDE1006 // Field as the templates see it.
    public ElementAdapterType adapteType;
#pragma warning restore CA1051, IDE1006

    // Note: adaptations start from the values before the first one, so later enablings or a re-adaptation with the same inset change nothing.
    private Vector2? _baseAnchored;
    private Vector2? _baseSize;

    public override void ProcessSpecialScreen(SpecialScreenType screenType, SafeArea safeArea)
    {
        if (Transform is not RectTransform rect)
        {
            return;
        }

        _baseAnchored ??= rect.AnchoredPosition;
        _baseSize ??= rect.SizeDelta;
        switch (adapteType)
        {
            case ElementAdapterType.AnchorOffset:
                rect.AnchoredPosition = _baseAnchored.Value with { Y = _baseAnchored.Value.Y - safeArea.leftTop };
                break;
            case ElementAdapterType.RectSize:
                rect.SizeDelta = _baseSize.Value with { Y = _baseSize.Value.Y + safeArea.leftTop };
                break;
            case ElementAdapterType.AnchorOffsetReverse:
                rect.AnchoredPosition = _baseAnchored.Value with { Y = _baseAnchored.Value.Y + safeArea.leftTop };
                break;
        }
    }
}
