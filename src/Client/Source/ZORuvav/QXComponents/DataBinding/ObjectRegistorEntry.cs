using System.Globalization;
using Engine;

namespace RORariduv;

/// <summary>
/// Objects of one base type by simple class name, held weakly: one object per class name, the newer
/// replacing the older. A collected or destroyed object lapses when it is next looked up. Main thread only.
/// </summary>
public class ObjectRegistorEntry
{
    /// <exception cref="ArgumentNullException"><paramref name="type"/> is null.</exception>
    public ObjectRegistorEntry(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        Type = type;
    }

    /// <summary>The base type every stored object has.</summary>
    public Type Type { get; }

    /// <summary>Simple class name to the object.</summary>
    public Dictionary<string, WeakReference> ObjectDict { get; } = new(StringComparer.Ordinal);

    /// <summary>Stores <paramref name="obj"/> under its class name (a warning when the name is taken); nothing when it lacks the base type.</summary>
    public void AddInstance(object? obj)
    {
        if (!Type.IsInstanceOfType(obj))
        {
            return;
        }

        var key = obj!.GetType().Name;
        if (ObjectDict.ContainsKey(key))
        {
            EngineLog.Warning(string.Format(CultureInfo.CurrentCulture, "has exist same key in dictionay {0}", key));
        }

        ObjectDict[key] = new WeakReference(obj);
    }

    /// <summary>Removes the entry of <paramref name="obj"/>'s class name when it refers to that very object.</summary>
    public void RemoveInstance(object? obj)
    {
        if (Type.IsInstanceOfType(obj) && ObjectDict.TryGetValue(obj!.GetType().Name, out var weak) && ReferenceEquals(weak.Target, obj))
        {
            ObjectDict.Remove(obj.GetType().Name);
        }
    }

    /// <summary>The live object stored under <paramref name="clsName"/> when it is a T; null otherwise.</summary>
    public T? GetInstance<T>(string? clsName)
        where T : class
    {
        if (clsName is null || !ObjectDict.TryGetValue(clsName, out var weak))
        {
            return null;
        }

        var target = weak.Target;
        if (target is null || target is EngineObject { IsDestroyed: true })
        {
            ObjectDict.Remove(clsName);
            return null;
        }

        return target as T;
    }
}
