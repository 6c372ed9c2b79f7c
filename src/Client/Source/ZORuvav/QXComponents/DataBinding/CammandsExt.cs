using System.Reflection;

namespace RORariduv;

/// <summary>Finds a provider's command by its <see cref="CmdAttribute"/> name. Main thread only.</summary>
public static class CammandsExt
{
    // Command methods per class, in the order the run time lists them; built once per class.
    private static readonly Dictionary<Type, MethodInfo[]> s_cmdMembers = [];

    /// <summary>
    /// The command of <paramref name="cmdProvider"/> whose <see cref="CmdAttribute"/> name equals <paramref name="cmd"/>
    /// exactly, bound to the provider; null when none does or either argument is null. Method names are not matched.
    /// </summary>
    /// <exception cref="ArgumentException">The matching method takes parameters or returns a value.</exception>
    public static Cammand? GetCammand(ICammandProvider? cmdProvider, string? cmd)
    {
        if (cmdProvider is null || cmd is null)
        {
            return null;
        }

        foreach (var method in CmdMembers(cmdProvider.GetType()))
        {
            if (string.Equals(method.GetCustomAttribute<CmdAttribute>(true)!.CmdName, cmd, StringComparison.Ordinal))
            {
                return (Cammand)Delegate.CreateDelegate(typeof(Cammand), cmdProvider, method);
            }
        }

        return null;
    }

    private static MethodInfo[] CmdMembers(Type type)
    {
        if (!s_cmdMembers.TryGetValue(type, out var members))
        {
            members = [.. type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
                .Where(m => m.IsDefined(typeof(CmdAttribute), true))];
            s_cmdMembers[type] = members;
        }

        return members;
    }
}
