using System.Reflection;

namespace RORariduv;

/// <summary>Member reads, writes and attribute look-ups by reflection. Main thread only.</summary>
public static class ReflectionExt
{
    /// <summary>True when <paramref name="param"/> is an instance of <paramref name="desiredType"/>.</summary>
    public static bool IsAssignable(Type desiredType, object? param) => desiredType?.IsInstanceOfType(param) == true;

    /// <summary>True for an enumeration type.</summary>
    public static bool IsEnum(Type type) => type?.IsEnum == true;

    /// <summary>The listed members of <paramref name="type"/>.</summary>
    public static IReadOnlyList<MemberInfo> GetRuntimeMembers(Type type) => ReflectionCache.Get(type).Members;

    /// <summary>The first listed member of <paramref name="type"/> named <paramref name="name"/>; null when none.</summary>
    public static MemberInfo? GetRuntimeMember(Type type, string? name) => ReflectionCache.Get(type).GetMember(name);

    /// <summary>A method's return type, a property's type, otherwise the field's type (null for other kinds).</summary>
    public static Type? GetMemberType(MemberInfo member) => member switch
    {
        MethodInfo m => m.ReturnType,
        PropertyInfo p => p.PropertyType,
        FieldInfo f => f.FieldType,
        _ => null,
    };

    /// <summary>A method's first parameter type, a property's or field's type; null for none or another kind.</summary>
    public static Type? GetParamaterType(MemberInfo? member) => member switch
    {
        MethodInfo m => m.GetParameters() is { Length: > 0 } ps ? ps[0].ParameterType : null,
        PropertyInfo p => p.PropertyType,
        FieldInfo f => f.FieldType,
        _ => null,
    };

    /// <summary>A method's result (called without arguments), a property's or a field's value; null for other kinds.</summary>
    public static object? GetMemberValue(MemberInfo member, object instance) => member switch
    {
        MethodInfo m => Invoke(m, instance, null),
        PropertyInfo p => p.GetValue(instance),
        FieldInfo f => f.GetValue(instance),
        _ => null,
    };

    /// <summary>The value of the listed member <paramref name="propertyName"/> of <paramref name="instance"/>; null when none.</summary>
    public static object? GetMemberValue(object instance, string propertyName)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var member = GetRuntimeMember(instance.GetType(), propertyName);
        return member is null ? null : GetMemberValue(member, instance);
    }

    /// <summary>The member's value unboxed as T.</summary>
    public static T GetMemberValue<T>(MemberInfo member, object instance) => (T)GetMemberValue(member, instance)!;

    /// <summary>Calls a method (with <paramref name="value"/> when it declares a parameter), sets a property or writes a field.</summary>
    public static void SetMemberValue(MemberInfo member, object instance, object? value)
    {
        switch (member)
        {
            case MethodInfo m:
                Invoke(m, instance, m.GetParameters().Length > 0 ? [value] : null);
                break;
            case PropertyInfo p:
                p.SetValue(instance, value);
                break;
            case FieldInfo f:
                f.SetValue(instance, value);
                break;
        }
    }

    /// <summary>True when the member carries a T, inherited attributes counting.</summary>
    public static bool HasAttribute<T>(MemberInfo member)
        where T : Attribute => member?.IsDefined(typeof(T), true) == true;

    /// <summary>The member's first T, inherited ones counting; null when none.</summary>
    public static T? GetAttribute<T>(MemberInfo member)
        where T : Attribute => member?.GetCustomAttribute<T>(true);

    /// <summary>The first T of the listed member <paramref name="memberName"/> of <paramref name="m"/>'s class; null when none.</summary>
    public static T? GetAttribute<T>(object m, string memberName)
        where T : Attribute
    {
        ArgumentNullException.ThrowIfNull(m);
        var member = GetRuntimeMember(m.GetType(), memberName);
        return member is null ? null : GetAttribute<T>(member);
    }

    // Failures of the called member surface as themselves, not wrapped.
    internal static object? Invoke(MethodInfo method, object? instance, object?[]? args) =>
        method.Invoke(instance, BindingFlags.DoNotWrapExceptions, null, args, null);
}
