using System.Numerics;
using Engine;

namespace ZORuvav;

/// <summary>
/// A stage's panel host: makes a full-size holder under <see cref="UIRoot"/> for each panel and keeps at most
/// one screen panel, drawn beneath every other panel. Main thread only.
/// </summary>
public class PanelManager
{
    private UIPanel? _screenPanel;

    /// <summary>The transform under which panel holders are made (the stage's "UIList").</summary>
    public Transform? UIRoot { get; set; }

    /// <summary>The current screen panel; null before the first.</summary>
    public UIPanel? ScreenPanel => _screenPanel;

    public void Initialize(Transform? rootTransform) => UIRoot = rootTransform;

    /// <summary>
    /// Shows a panel of type T: without <paramref name="panelGo"/> a new full-size holder named after the
    /// descriptor's asset (T's name without one) is made under <see cref="UIRoot"/>; a given object is used unchanged.
    /// </summary>
    public T? AddPanel<T>(PanelDescriptor? panelDesc, SceneObject? panelGo)
        where T : UIPanel
    {
        if (panelGo is null)
        {
            panelGo = new SceneObject(panelDesc?.Name ?? typeof(T).Name);
            var rect = panelGo.AddComponent<RectTransform>();
            rect.SetParent(UIRoot, false);
            RORariduv.TransformExtension.AnchorToCorners(rect);
            panelGo.AddComponent<SafeAreaRootAdapter>();
        }

        return ShowPanel<T>(panelDesc, panelGo, null, null);
    }

    /// <summary>
    /// Takes (or adds) the component T of <paramref name="panelGo"/>, adds the callbacks given and starts its
    /// load from the descriptor; answers the panel at once (it loads later), null when T cannot be had.
    /// </summary>
    public static T? ShowPanel<T>(PanelDescriptor? panelDesc, SceneObject? panelGo, Action<UIPanel, SceneObject?>? loadedNotify, Action? loadedErrorNotify)
        where T : UIPanel
    {
        if (!panelGo.Exists())
        {
            return null;
        }

        var panel = panelGo!.GetComponent<T>() ?? panelGo.AddComponent<T>();
        if (panel is null)
        {
            return null;
        }

        if (loadedNotify is not null)
        {
            panel.AddLoadedNotify(loadedNotify);
        }

        if (loadedErrorNotify is not null)
        {
            panel.AddLoadedErrorNotify(loadedErrorNotify);
        }

        panel.LoadPanel(panelDesc?.Path, panelDesc?.Name, panelDesc?.ScriptName);
        return panel;
    }

    /// <summary>Replaces the screen panel: the earlier one's object is destroyed; the new holder is the first child of <see cref="UIRoot"/>.</summary>
    public T? ShowScreenPanel<T>(PanelDescriptor? panelDesc)
        where T : UIPanel
    {
        if (_screenPanel is not null)
        {
            if (_screenPanel.Exists())
            {
                EngineObject.Destroy(_screenPanel.SceneObject);
            }

            _screenPanel = null;
        }

        var panel = AddPanel<T>(panelDesc, null);
        _screenPanel = panel;
        panel?.Transform.SetAsFirstSibling();
        return panel;
    }

    /// <summary>Destroys every object under <see cref="UIRoot"/>, the screen panel's too.</summary>
    public void ClearAllPanel()
    {
        if (UIRoot is null)
        {
            return;
        }

        for (var i = UIRoot.ChildCount - 1; i >= 0; i--)
        {
            EngineObject.Destroy(UIRoot.GetChild(i).SceneObject);
        }
    }
}
