using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The record types a <see cref="DataAsset"/> may hold, by the name written in its file. A name outside
/// this registry is never turned into a type. Thread-safe.
/// </summary>
public static class DataRecordTypes
{
    private static readonly ConcurrentDictionary<string, Type> s_types = new(StringComparer.Ordinal);

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/> (its full name when null).</summary>
    /// <exception cref="InvalidOperationException">The name is already registered for another type.</exception>
    public static void Register<T>(string? name = null) where T : class, new()
    {
        var key = name ?? typeof(T).FullName ?? typeof(T).Name;
        var added = s_types.GetOrAdd(key, typeof(T));
        if (added != typeof(T))
        {
            throw new InvalidOperationException("The data record name \"" + key + "\" is already registered for " + added.FullName + ".");
        }
    }

    /// <summary>The registered type of a name; false when unknown.</summary>
    public static bool TryGet(string name, out Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        return s_types.TryGetValue(name, out type!);
    }
}
