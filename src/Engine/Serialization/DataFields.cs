using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Serialization;

/// <summary>
/// The data fields of a component or plain record by their authored name: public fields, fields marked
/// <see cref="SerializeFieldAttribute"/> (both by field name) and public auto-properties (by property name).
/// A marked private field in the house form <c>_camelCase</c> is also known by its property-style name
/// (<c>_fontSize</c> as "FontSize"), so authored files name it as code does. The same fields Instantiate copies.
/// </summary>
internal static class DataFields
{
    private const string BackingSuffix = ">k__BackingField";
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> s_byType = new();

    public static Dictionary<string, FieldInfo> Of(Type type) => s_byType.GetOrAdd(type, static t =>
    {
        var found = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        for (var c = t; c is not null && c != typeof(Component) && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)))
                {
                    continue;
                }

                bool marked = !f.IsPublic && f.IsDefined(typeof(SerializeFieldAttribute));
                var name = f.IsPublic || marked ? f.Name : AutoPropertyName(c, f);
                if (name is not null)
                {
                    found.TryAdd(name, f);
                }

                if (marked && f.Name.Length > 1 && f.Name[0] == '_' && char.IsLower(f.Name[1]))
                {
                    found.TryAdd(char.ToUpperInvariant(f.Name[1]) + f.Name[2..], f);
                }
            }
        }

        return found;
    });

    private static string? AutoPropertyName(Type declaring, FieldInfo f)
    {
        if (!f.Name.StartsWith('<') || !f.Name.EndsWith(BackingSuffix, StringComparison.Ordinal))
        {
            return null;
        }

        var name = f.Name[1..^BackingSuffix.Length];
        var prop = declaring.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return prop is { CanRead: true, CanWrite: true } && prop.GetMethod!.IsPublic ? name : null;
    }
}
