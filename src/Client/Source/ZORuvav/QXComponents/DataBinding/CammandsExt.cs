namespace RORariduv;

/// <summary>Finds a provider's command by its <see cref="CmdAttribute"/> name. Main thread only.</summary>
public static class CammandsExt
{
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

        var cache = ReflectionCache.Get(cmdProvider.GetType());
        for (var i = 0; i < cache.CmdMembers.Count; i++)
        {
            if (string.Equals(cache.CmdName(i), cmd, StringComparison.Ordinal))
            {
                return (Cammand)Delegate.CreateDelegate(typeof(Cammand), cmdProvider, cache.CmdMembers[i]);
            }
        }

        return null;
    }
}
