using System.Numerics;
using System.Reflection;

namespace ZORuvav;

/// <summary>Small collection helpers.</summary>
public static class CollectionUtils
{
    /// <summary>A new list of converter(item) for every item, in order.</summary>
    public static List<DT> Convert<ST, DT>(IEnumerable<ST> src, Func<ST, DT> converter)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(converter);
        var result = new List<DT>();
        foreach (var item in src)
        {
            result.Add(converter(item));
        }

        return result;
    }

    /// <summary>The first item, or the default of T when empty.</summary>
    public static T? First<T>(IEnumerable<T> src)
    {
        ArgumentNullException.ThrowIfNull(src);
        foreach (var item in src)
        {
            return item;
        }

        return default;
    }

    /// <summary>A new array filled by the collection's copy operation.</summary>
    public static T[] ToArray<T>(ICollection<T> collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        var result = new T[collection.Count];
        collection.CopyTo(result, 0);
        return result;
    }

    /// <summary>The value of the key; when absent a new V is stored and returned.</summary>
    public static V GetOrCreate<K, V>(IDictionary<K, V> dictionary, K key)
        where V : new()
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        if (!dictionary.TryGetValue(key, out var value))
        {
            value = new V();
            dictionary[key] = value;
        }

        return value;
    }

    /// <summary>The value of the key; when absent factory() is stored, then init(value) runs when given.</summary>
    public static V GetOrCreate<K, V>(IDictionary<K, V> dictionary, K key, Func<V> factory, Action<V>? init = null)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        ArgumentNullException.ThrowIfNull(factory);
        if (!dictionary.TryGetValue(key, out var value))
        {
            value = factory();
            dictionary[key] = value;
            init?.Invoke(value);
        }

        return value;
    }

    /// <summary>Appends the value to the key's list, storing a new list first when the key has none.</summary>
    public static void DictListAdd<K, V>(IDictionary<K, List<V>> dictionary, K key, V value)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        if (!dictionary.TryGetValue(key, out var list))
        {
            list = new List<V>();
            dictionary[key] = list;
        }

        list.Add(value);
    }

    /// <summary>Removes the first equal value from the key's list; an emptied list stays under its key.</summary>
    public static bool DictListRemove<K, V>(IDictionary<K, List<V>> dictionary, K key, V value)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        return dictionary.TryGetValue(key, out var list) && list.Remove(value);
    }

    /// <summary>A vector of the three new values.</summary>
    public static Vector3 SetVector(Vector3 vector, float newX, float newY, float newZ)
    {
        _ = vector;
        return new Vector3(newX, newY, newZ);
    }

    /// <summary>
    /// Public classes of the assembly with a base type (its own type excluded) whose full name equals
    /// <paramref name="cType"/>'s; null for no assembly.
    /// </summary>
    public static List<Type>? GetAssemblyAllType(Assembly? assembly, Type cType)
    {
        ArgumentNullException.ThrowIfNull(cType);
        if (assembly is null)
        {
            return null;
        }

        var result = new List<Type>();
        foreach (var type in assembly.GetTypes())
        {
            if (!type.IsPublic || !type.IsClass)
            {
                continue;
            }

            for (var baseType = type.BaseType; baseType is not null; baseType = baseType.BaseType)
            {
                if (baseType.FullName == cType.FullName)
                {
                    result.Add(type);
                    break;
                }
            }
        }

        return result;
    }
}
