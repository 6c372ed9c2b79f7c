using System.Collections;
using Engine;

namespace RORariduv;

/// <summary>Authored references to assets, looked up by name. Main thread only.</summary>
public class ObjectList : Component
{
#pragma warning disable CA1051, CA1002 // Authored data of templates.
    /// <summary>The listed assets, in authored order; entries may be empty.</summary>
    public List<EngineObject?> ObjectLst = [];
#pragma warning restore CA1051, CA1002

    /// <summary>The first entry named exactly <paramref name="name"/>; null with a console error when none.</summary>
    public EngineObject? Find(string name)
    {
        foreach (var obj in ObjectLst)
        {
            if (obj.Exists() && string.Equals(obj!.Name, name, StringComparison.Ordinal))
            {
                return obj;
            }
        }

        EngineLog.Error("not find asset in ObjectList: " + name);
        return null;
    }

    /// <summary>The entry named <paramref name="name"/> when it is a T; null (with console errors for another type) otherwise.</summary>
    public T? Get<T>(string name)
        where T : class
    {
        var obj = Find(name);
        if (obj is null)
        {
            return null;
        }

        if (obj is T found)
        {
            return found;
        }

        EngineLog.Error("can not convert to asset type: " + typeof(T).FullName);
        EngineLog.Error("asset obj is: " + obj);
        return null;
    }

    /// <summary>All entries, in order, as an untyped list.</summary>
    public ArrayList toArrayList() => [.. ObjectLst];
}
