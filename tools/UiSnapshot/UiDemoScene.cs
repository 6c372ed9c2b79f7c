using Engine;
using Engine.Scenes;
using Engine.Serialization;
using Engine.UI;

namespace UiSnapshot;

/// <summary>
/// The UI toolkit demo, authored as the built-in scene "Scenes/UiDemo" (tools/UiSnapshot/content/Scenes/UiDemo.scene.json):
/// a scaled canvas with a background, a panel with English and Chinese text, an image, a button that counts
/// its clicks and a scroll list of twenty rows, plus an event system.
/// </summary>
public static class UiDemoScene
{
    /// <summary>Path of the built-in scene.</summary>
    public const string SceneName = "Scenes/UiDemo";

    /// <summary>Name of the scene's canvas object.</summary>
    public const string CanvasName = "DemoCanvas";

    /// <summary>
    /// Loads the demo scene next to the loaded ones (additive) and returns its canvas object. When an event
    /// system already runs, the scene's own one is dropped so input keeps one receiver. Main thread.
    /// </summary>
    /// <exception cref="InvalidOperationException">The built-in resources lack the demo scene or it holds no canvas.</exception>
    public static SceneObject Build()
    {
        RegisterTypes();
        var existing = EventSystem.Current;
        var scene = SceneManager.LoadScene(SceneName, LoadSceneMode.Additive)
            ?? throw new InvalidOperationException("The built-in scene " + SceneName + " is missing.");
        SceneObject? canvas = null;
        foreach (var root in scene.GetRootObjects())
        {
            if (root.Name == CanvasName)
            {
                canvas = root;
            }
            else if (existing is not null && root.GetComponent<EventSystem>() is { } own && !ReferenceEquals(own, existing))
            {
                EngineObject.DestroyImmediate(root);
            }
        }

        return canvas ?? throw new InvalidOperationException("The scene " + SceneName + " holds no " + CanvasName + " object.");
    }

    /// <summary>Makes the demo's own components known to the scene reader; once per run, before the scene loads.</summary>
    public static void RegisterTypes() => TypeRegistry.RegisterAssembly(typeof(UiDemoScene).Assembly);
}
