/*
 * Finds instance methods by exact name through reflection, for callers that hold only a type and a
 * string. The three finders scan the candidate array from Methods, which is built once per type
 * and name and then shared through a concurrent dictionary. Candidates run from the most derived
 * class up to, but excluding, object, so the first fit is the most derived one. A null result
 * means that nothing fitted.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Method look-ups by name for routines, invokes and messages, cached per type.</summary>
internal static class MemberCache
{
    private const BindingFlags InstanceAll = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_byName = new();

    public static MethodInfo? FindRoutineMethod(Type type, string name, object? argument)
    {
        MethodInfo? noArg = null;
        foreach (var m in Methods(type, name))
        {
            if (!typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
            {
                continue;
            }

            var ps = m.GetParameters();
            // A fitting one-parameter method wins at once, even over a parameterless one declared
            // lower in the hierarchy.
            if (ps.Length == 1 && Accepts(ps[0].ParameterType, argument))
            {
                return m;
            }

            if (ps.Length == 0)
            {
                noArg ??= m;
            }
        }

        return noArg;
    }

    public static MethodInfo? FindInvokeMethod(Type type, string name)
    {
        foreach (var m in Methods(type, name))
        {
            if (m.GetParameters().Length == 0)
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>A method taking the argument, else one taking nothing.</summary>
    public static MethodInfo? FindMessageMethod(Type type, string name, object? argument)
    {
        MethodInfo? noArg = null;
        foreach (var m in Methods(type, name))
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && Accepts(ps[0].ParameterType, argument))
            {
                return m;
            }

            if (ps.Length == 0)
            {
                noArg ??= m;
            }
        }

        return noArg;
    }

    private static MethodInfo[] Methods(Type type, string name) =>
        s_byName.GetOrAdd((type, name), static key =>
        {
            var found = new List<MethodInfo>();
            // Walking the bases with DeclaredOnly is what reaches their private methods, which a
            // single GetMethods call on the derived type omits.
            for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(InstanceAll | BindingFlags.DeclaredOnly))
                {
                    if (string.Equals(m.Name, key.Item2, StringComparison.Ordinal) && !m.IsGenericMethodDefinition)
                    {
                        found.Add(m);
                    }
                }
            }

            // An empty array is cached too, so repeated misses cost no reflection.
            return found.ToArray();
        });

    /// <summary>
    /// Null fits reference and nullable parameters only; other arguments need a matching runtime
    /// type without numeric widening, so a boxed int 5 does not fit a float.
    /// </summary>
    private static bool Accepts(Type parameter, object? argument) =>
        argument is null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null : parameter.IsInstanceOfType(argument);
}
