namespace Engine.UI;

/// <summary>Which properties of a rectangle a component drives.</summary>
[Flags]
public enum DrivenTransformProperties
{
    None = 0,
    AnchoredPositionX = 1 << 1,
    AnchoredPositionY = 1 << 2,
    AnchoredPosition = AnchoredPositionX | AnchoredPositionY,
    AnchorMinX = 1 << 3,
    AnchorMinY = 1 << 4,
    AnchorMaxX = 1 << 5,
    AnchorMaxY = 1 << 6,
    Anchors = AnchorMinX | AnchorMinY | AnchorMaxX | AnchorMaxY,
    SizeDeltaX = 1 << 7,
    SizeDeltaY = 1 << 8,
    SizeDelta = SizeDeltaX | SizeDeltaY,
    PivotX = 1 << 9,
    PivotY = 1 << 10,
    Pivot = PivotX | PivotY,
}

/// <summary>
/// Records which rectangle properties a layout component drives. There is no authoring tool here that would
/// lock them, so recording does nothing; components call it as they would anywhere.
/// </summary>
public struct DrivenRectTransformTracker
{
    public readonly void Add(EngineObject driver, RectTransform rectTransform, DrivenTransformProperties properties)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(rectTransform);
    }

    public readonly void Clear()
    {
    }
}
