using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The one list of process-wide state that a run starts without. Every type that keeps mutable statics
/// joins from its static constructor (<c>static Foo() => ProcessState.Register(ResetForRun);</c>), so the
/// entry sits where the state is declared. <see cref="ResetForRun"/> is called when a run starts (making
/// an <see cref="Hosting.EngineLoop"/>): a process normally runs once; tests run many times.
/// </summary>
/// <remarks>
/// Joining from the static constructor is enough: a type whose constructor has not run yet has never been
/// touched, so its statics still hold their initial values and need no reset. An explicit static constructor
/// (rather than a field initialiser) makes that hold for static methods too, not only for field reads.
/// Resets run in reverse order of joining: a holder that joined late is usually built on one that joined
/// earlier, and lets go of it first.
/// </remarks>
public static class ProcessState
{
    private static readonly object s_lock = new();
    private static readonly List<Action> s_resets = [];
    private static readonly HashSet<Type> s_owners = [];

    /// <summary>Adds <paramref name="reset"/> to what <see cref="ResetForRun"/> runs; its declaring type is the owner.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        var owner = Owner(reset.Method.DeclaringType);
        lock (s_lock)
        {
            s_resets.Add(reset);
            if (owner is not null)
            {
                s_owners.Add(owner);
            }
        }
    }

    /// <summary>
    /// Puts every joined holder back to its state at the start of a process, latest joined first. A reset may
    /// touch a type that joins only then; that type is fresh and is not reset again.
    /// </summary>
    public static void ResetForRun()
    {
        Action[] resets;
        lock (s_lock)
        {
            resets = [.. s_resets];
        }

        for (int i = resets.Length - 1; i >= 0; i--)
        {
            resets[i]();
        }
    }

    /// <summary>Whether <paramref name="type"/> (or a type it is nested in) joined.</summary>
    internal static bool IsRegistered(Type type)
    {
        lock (s_lock)
        {
            for (Type? t = type; t is not null; t = t.DeclaringType)
            {
                if (s_owners.Contains(t))
                {
                    return true;
                }
            }

            return false;
        }
    }

    // A lambda's method sits on a compiler-made class nested in the type that wrote it.
    private static Type? Owner(Type? type)
    {
        while (type is not null && type.IsDefined(typeof(CompilerGeneratedAttribute), false))
        {
            type = type.DeclaringType;
        }

        return type;
    }
}
