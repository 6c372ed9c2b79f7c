using System.Collections;
using Engine;
using ZORuvav;

namespace RORariduv;

/// <summary>Authored references to scene objects of a template, looked up by name. Main thread only.</summary>
public class SceneObjectList : Component
{
#pragma warning disable CA1051, CA1002 // Authored data of templates.
    /// <summary>The listed objects, in authored order; entries may be destroyed or empty.</summary>
    public List<SceneObject?> SceneObjectLst = [];
#pragma warning restore CA1051, CA1002

    /// <summary>The first live entry named exactly <paramref name="name"/>; null when none.</summary>
    public SceneObject? Find(string name) => QXUIBehaviour.FindSceneObjectByName(name, SceneObjectLst);

    /// <summary>The component T of <see cref="Find"/>'s entry; null when no entry or no such component.</summary>
    public T? Find<T>(string name)
        where T : Component => Find(name)?.GetComponent<T>();

    /// <summary>All entries, in order, as an untyped list.</summary>
    public ArrayList toArrayList() => [.. SceneObjectLst];
}
