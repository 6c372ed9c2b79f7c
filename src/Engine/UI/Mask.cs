namespace Engine.UI;

/// <summary>Clips the elements below to this object's rectangle (axis-aligned on screen); its own graphic draws when <see cref="ShowMaskGraphic"/>.</summary>
public class Mask : Component
{
    public bool ShowMaskGraphic { get; set; } = true;

    public RectTransform RectTransform => (RectTransform)Transform;

    protected override void OnCreated() => SceneObject.AddComponent<RectTransform>();
}
