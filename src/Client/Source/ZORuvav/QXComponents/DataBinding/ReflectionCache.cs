using System.Reflection;
using Engine;

namespace RORariduv;

/// <summary>
/// The members of one class that views may name, built once. Downloaded templates name members, so only
/// members the class declares or inherits below <see cref="ObservableObject"/>, the engine component
/// base and object are listed; "GetType" or "Dispose" answer as missing. Main thread only.
/// </summary>
public class ReflectionCache
{
    private const BindingFlags PublicAll = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;

    private readonly string[] _cmdNames;

    private ReflectionCache(Type type)
    {
        Type = type;
        Members = [.. type.GetMembers(PublicAll).Where(m => IsBindable(m.DeclaringType))];
        CmdMembers = [.. type.GetMethods(PublicAll).Where(m => m.IsDefined(typeof(CmdAttribute), true))];
        _cmdNames = [.. CmdMembers.Select(m => m.GetCustomAttribute<CmdAttribute>(true)!.CmdName)];
    }

    /// <summary>Every class's cache; entries live for the whole process.</summary>
    public static Dictionary<Type, ReflectionCache> Cache { get; } = [];

    /// <summary>The class.</summary>
    public Type Type { get; }

    /// <summary>The class's public members, instance and static, in the order the run time lists them.</summary>
    public IReadOnlyList<MemberInfo> Members { get; }

    /// <summary>The class's public methods marked <see cref="CmdAttribute"/>, in the order the run time lists them.</summary>
    public IReadOnlyList<MethodInfo> CmdMembers { get; }

    /// <summary>The cache of <paramref name="type"/>, made on first request.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="type"/> is null.</exception>
    public static ReflectionCache Get(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!Cache.TryGetValue(type, out var cache))
        {
            cache = new ReflectionCache(type);
            Cache[type] = cache;
        }

        return cache;
    }

    /// <summary>The cache of T.</summary>
    public static ReflectionCache Get<T>() => Get(typeof(T));

    /// <summary>The first member named exactly <paramref name="name"/> (an overloaded method's first overload); null when none.</summary>
    public MemberInfo? GetMember(string? name)
    {
        for (var i = 0; i < Members.Count; i++)
        {
            if (string.Equals(Members[i].Name, name, StringComparison.Ordinal))
            {
                return Members[i];
            }
        }

        return null;
    }

    /// <summary>The command name of <see cref="CmdMembers"/>[<paramref name="index"/>].</summary>
    internal string CmdName(int index) => _cmdNames[index];

    private static bool IsBindable(Type? declaring) =>
        declaring is not null && declaring != typeof(ObservableObject) && !declaring.IsAssignableFrom(typeof(Component));
}
