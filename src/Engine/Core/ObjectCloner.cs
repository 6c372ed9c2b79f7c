using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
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
    private static readonly ConcurrentDictionary<Type, Copier> s_componentCopiers = new();
    private static readonly ConcurrentDictionary<Type, Copier> s_recordCopiers = new();
    private static readonly ConcurrentDictionary<Type, Func<int, IList>> s_listFactories = new();
    private static readonly ConcurrentDictionary<Type, CopyKind> s_kinds = new();
    private static readonly MethodInfo s_cloneValue = typeof(ObjectCloner).GetMethod(nameof(CloneValue), BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Static)!;

    // Copies the data fields of one object onto another of the same type; bound once per type, as reflection per
    // field and per copy would cost more than the rest of Instantiate.
    private delegate void Copier(object from, object to, Dictionary<EngineObject, EngineObject> map, int depth);

    [ThreadStatic]
#pragma warning disable IDE1006 // Thread-static: t_ prefix.
    private static Dictionary<EngineObject, EngineObject>? t_lastMap;
#pragma warning restore IDE1006

    /// <summary>Original-to-copy map of the latest <see cref="CloneTree"/> on this thread.</summary>
    public static Dictionary<EngineObject, EngineObject>? LastMap => t_lastMap;

    /// <summary>Copies the tree detached (in no scene, inactive in the hierarchy, no hooks run).</summary>
    public static SceneObject CloneTree(SceneObject original)
    {
        // Sized up front: growing them copy by copy cost more than the copies.
        int components = 0;
        int nodes = CountTree(original, ref components);
        var map = new Dictionary<EngineObject, EngineObject>((2 * nodes) + components, ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>(components);
        var copy = CloneNode(original, map, pairs);
        foreach (var (from, to) in pairs)
        {
            CopyFields(from, to, map);
        }

        t_lastMap = map;
        return copy;
    }

    // Objects in the tree; <paramref name="components"/> gains their components other than the transform.
    private static int CountTree(SceneObject node, ref int components)
    {
        components += node.ComponentCount - 1;
        var nodes = 1;
        var t = node.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            nodes += CountTree(t.GetChild(i).SceneObject, ref components);
        }

        return nodes;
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

    private static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map) =>
        s_componentCopiers.GetOrAdd(from.GetType(), static t => BuildCopier(t, FieldsOf(t)))(from, to, map, 0);

    private static Copier BuildCopier(Type type, FieldInfo[] fields)
    {
        var from = Expression.Parameter(typeof(object), "from");
        var to = Expression.Parameter(typeof(object), "to");
        var map = Expression.Parameter(typeof(Dictionary<EngineObject, EngineObject>), "map");
        var depth = Expression.Parameter(typeof(int), "depth");
        var source = Expression.Variable(type, "source");
        var target = Expression.Variable(type, "target");
        var body = new List<Expression>
        {
            Expression.Assign(source, Expression.Convert(from, type)),
            Expression.Assign(target, Expression.Convert(to, type)),
        };
        foreach (var f in fields)
        {
            Expression value = Expression.Field(source, f);

            // Values and texts are copied as they are (as the deep copy would answer them); the rest goes through it.
            if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
            {
                value = Expression.Convert(Expression.Call(s_cloneValue, Expression.Convert(value, typeof(object)), map, depth), f.FieldType);
            }

            body.Add(Expression.Assign(Expression.Field(target, f), value));
        }

        return Expression.Lambda<Copier>(Expression.Block([source, target], body), from, to, map, depth).Compile();
    }

    // Every instance field of a [Serializable] class, its bases' included; readonly ones are set through reflection.
    private static Copier RecordCopier(Type type) => s_recordCopiers.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
        {
            fields.AddRange(c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }

        if (fields.Exists(static f => f.IsInitOnly))
        {
            var all = fields.ToArray();
            return (from, to, map, depth) =>
            {
                foreach (var f in all)
                {
                    f.SetValue(to, CloneValue(f.GetValue(from), map, depth));
                }
            };
        }

        return BuildCopier(t, [.. fields]);
    });

    internal static object? CloneValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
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
        var kind = s_kinds.GetOrAdd(type, static t => KindOf(t));
        if (kind == CopyKind.AsIs || depth >= MaxDepth)
        {
            return value;
        }

        if (kind == CopyKind.Array)
        {
            var arr = (Array)value;
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (var i = 0; i < arr.Length; i++)
            {
                copy.SetValue(CloneValue(arr.GetValue(i), map, depth + 1), i);
            }

            return copy;
        }

        if (kind == CopyKind.List)
        {
            var src = (IList)value;
            var copy = s_listFactories.GetOrAdd(type, static t => BuildListFactory(t))(src.Count);
            foreach (var item in src)
            {
                copy.Add(CloneValue(item, map, depth + 1));
            }

            return copy;
        }

        var record = RuntimeHelpers.GetUninitializedObject(type);
        RecordCopier(type)(value, record, map, depth + 1);
        return record;
    }

    // How values of a runtime type are copied, looked up once per type: the attribute check costs more than a copy.
    private static CopyKind KindOf(Type type)
    {
        if (type.IsValueType)
        {
            return CopyKind.AsIs;
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return CopyKind.Array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return CopyKind.List;
        }

        return type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && !typeof(IEnumerable).IsAssignableFrom(type)
            ? CopyKind.Record
            : CopyKind.AsIs;
    }

    // new List<T>(capacity), bound once per list type: Activator with arguments costs more than the copy.
    private static Func<int, IList> BuildListFactory(Type listType)
    {
        var capacity = Expression.Parameter(typeof(int), "capacity");
        var make = Expression.New(listType.GetConstructor([typeof(int)])!, capacity);
        return Expression.Lambda<Func<int, IList>>(Expression.Convert(make, typeof(IList)), capacity).Compile();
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

    private enum CopyKind
    {
        AsIs,
        Array,
        List,
        Record,
    }
}
