/*
 * Builds a DebugCanvas with the references a prefab would normally fill in, so menu tests need no
 * assets. Create makes one template per item kind under a store, then the container for the real
 * items, and hands the menu back without running a frame. No click_switch is set, so a test that
 * opens the menu by click must assign one itself.
 */
using Engine;
using Engine.UI;
using ZORuvav;
using ZORuvav.Extensions.GameDebug;

namespace Client.Tests.GameDebug;

/// <summary>A closed debug menu made by code: templates from the widget builder, a container, no click detector.</summary>
internal static class DebugMenuFixture
{
    public static DebugCanvas Create(SceneObject? builtinItems = null)
    {
        var root = new SceneObject("DebugCanvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var menu = root.AddComponent<DebugCanvas>();
        var store = DebugGUI.createUI<ItemTemplates>(root.Transform, "ItemTemplates", 0, 100);
        // Switching off the store hides the templates while their own active flags stay on; the
        // tests expect items made from them to be active.
        store.SceneObject.SetActive(false);
        store.button = Under(DebugGUI.createItemButton("button"), store);
        store.toggle = Under(DebugGUI.createItemToggle("toggle"), store);
        var header = Under(DebugGUI.createItemToggle("menu"), store);
        // The name matters: the menu tests look up a header's container as "itemsContainer".
        Rect(header.Transform, "itemsContainer");
        store.menu = header;
        var dropdown = DebugGUI.createUI<Dropdown>(store.Transform, "dropdown", 0, 100);
        dropdown.CaptionText = DebugGUI.createUI<Text>(dropdown.Transform, "Label", 0, 100);
        store.dropdown = dropdown;
        var info = DebugGUI.createUI<Image>(store.Transform, "info", 0, 100);
        DebugGUI.createUI<Text>(info.Transform, "Label", 0, 100);
        store.info = info;
        menu.templates = store;
        menu.itemsContainer = Rect(root.Transform, "itemsContainer");
        menu.builtinItems = builtinItems;
        // Built-in items are optional; when given, they are moved under the menu's root.
        builtinItems?.Transform.SetParent(root.Transform, false);
        return menu;
    }

    /// <summary>Names of the children of <paramref name="t"/>, in order.</summary>
    public static string[] Children(Transform t) => [.. Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.Name)];

    /// <summary>
    /// SetParent with false keeps the local placement instead of preserving the world position.
    /// </summary>
    private static RectTransform Rect(Transform parent, string name)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        return rect;
    }

    /// <summary>
    /// Returns the component it moved, so creating, placing and assigning a template fit in one
    /// expression.
    /// </summary>
    private static T Under<T>(T c, Component parent)
        where T : Component
    {
        c.Transform.SetParent(parent.Transform, false);
        return c;
    }
}
