namespace Engine.UI;

/// <summary>Clips the elements below to this object's rectangle without needing a graphic.</summary>
public class RectMask2D : Component
{
    public RectTransform RectTransform => (RectTransform)Transform;

    protected override void OnCreated() => SceneObject.AddComponent<RectTransform>();
}
