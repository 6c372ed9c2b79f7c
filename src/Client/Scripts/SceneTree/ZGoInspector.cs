using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>An inspector window of one object: a section per component. Lives until its close button.</summary>
public class ZGoInspector : Component
{
#pragma warning disable CA1051, IDE1006 // Scene data.
    public SceneObject? viewGo;
    public Button? btnClose;
    public RectTransform? mainContent;
    public ZComponentDrawer? componentDrawer;
    public Text? titleName;
#pragma warning restore CA1051, IDE1006

    private readonly List<Component> _components = [];

    /// <summary>Shows <paramref name="target"/>: its name, then a drawn section per component in the object's order.</summary>
    public void SetData(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        viewGo = target;
        if (titleName.Exists())
        {
            titleName!.TextValue = target.Name;
        }

        _components.Clear();
        target.GetComponents(_components);
        foreach (var component in _components)
        {
            if (GetComponentDrawer(mainContent) is { } section)
            {
                section.SetData(component);
                section.UpdateDrawComponent();
            }
        }

        _components.Clear();
    }

    /// <summary>A new section under <paramref name="container"/>.</summary>
    public ZComponentDrawer? GetComponentDrawer(Transform? container) =>
        componentDrawer.Exists() ? ZPropertyInput.Place(EngineObject.Instantiate(componentDrawer!), container) : null;

    protected override void OnFirstFrame() => btnClose?.OnClick.AddListener(() => EngineObject.Destroy(SceneObject));
}
