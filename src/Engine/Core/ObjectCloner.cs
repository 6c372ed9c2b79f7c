using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Deep copy of a scene object tree for Instantiate. Component data copied: public fields, fields marked
/// <see cref="SerializeFieldAttribute"/> and the backing fields of public auto-properties. References to
/// objects inside the copied tree point to their copies; arrays, lists and [Serializable] classes are copied.
/// </summary>
internal static class ObjectCloner
{
    private const int MaxDepth = 8;
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    [ThreadStatic]
    private static Dictionary<EngineObject, EngineObject>? t_lastMap;

    /// <summary>Original-to-copy map of the latest <see cref="CloneTree"/> on this thread.</summary>
    public static Dictionary<EngineObject, EngineObject>? LastMap => t_lastMap;

    /// <summary>Copies the tree detached (in no scene, inactive in the hierarchy, no hooks run).</summary>
    public static SceneObject CloneTree(SceneObject original)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var copy = CloneNode(original, map, pairs);
        foreach (var (from, to) in pairs)
        {
            CopyFields(from, to, map);
        }

        t_lastMap = map;
        return copy;
    }

    private static SceneObject CloneNode(SceneObject original, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(original.Name, detached: true);
        copy.CopyHeaderFrom(original);
        if (original.Transform is RectTransform)
        {
            copy.AddComponent(typeof(RectTransform));
        }

        copy.Transform.CopyLocalFrom(original.Transform);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        for (var i = 1; i < original.ComponentCount; i++)
        {
            var from = original.ComponentAt(i);
            var to = copy.CreateComponent(from.GetType());
            to.SetEnabledSilently(from.Enabled);
            map[from] = to;
            pairs.Add((from, to));
        }

        var t = original.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = CloneNode(t.GetChild(i).SceneObject, map, pairs);
            copy.Transform.AddChildDetached(child.Transform);
        }

        return copy;
    }

    private static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            f.SetValue(to, CloneValue(f.GetValue(from), map, 0));
        }
    }

    private static object? CloneValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : eo;
            case string:
                return value;
            case Delegate:
                return value;
        }

        var type = value.GetType();
        if (type.IsValueType || depth >= MaxDepth)
        {
            return value;
        }

        if (value is Array arr && arr.Rank == 1)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (var i = 0; i < arr.Length; i++)
            {
                copy.SetValue(CloneValue(arr.GetValue(i), map, depth + 1), i);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src)
            {
                copy.Add(CloneValue(item, map, depth + 1));
            }

            return copy;
        }

        if (type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    f.SetValue(copy, CloneValue(f.GetValue(value), map, depth + 1));
                }
            }

            return copy;
        }

        return value;
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var c = t; c is not null && c != typeof(Component) && c != typeof(object); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)))
                {
                    continue;
                }

                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)) || IsPublicAutoPropertyField(c, f))
                {
                    list.Add(f);
                }
            }
        }

        return list.ToArray();
    });

    private static bool IsPublicAutoPropertyField(Type declaring, FieldInfo f)
    {
        const string Suffix = ">k__BackingField";
        if (!f.Name.StartsWith('<') || !f.Name.EndsWith(Suffix, StringComparison.Ordinal))
        {
            return false;
        }

        var prop = declaring.GetProperty(f.Name[1..^Suffix.Length], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return prop is { CanRead: true, CanWrite: true } && prop.GetMethod!.IsPublic;
    }
}
