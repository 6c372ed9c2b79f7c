/*
 * Keeps a count per type in two parallel lists, raised by AddInstance and lowered by
 * RemoveInstance. GetObjectCount sums them for readers such as FpsTips, and ResetForRun,
 * registered with ProcessState, empties both lists and turns counting on again.
 */
using Engine;
namespace ZORuvav;

/// <summary>Live-instance counters per type, kept by the script layer. Main thread, not locked.</summary>
public static class ObjectCounter
{
    static ObjectCounter() => ProcessState.Register(ResetForRun);

    /// <summary>
    /// A type and its counter share one index, so both lists must grow and clear together.
    /// </summary>
    private static readonly List<Type> s_countersType = [];
    private static readonly List<int> s_counters = [];
    private static bool s_active = true;

    public static bool Active
    {
        get => s_active;
        set => s_active = value;
    }

    public static void AddInstance(Type type)
    {
        // Calls made while Active is false are not made up later; existing counts stay as they
        // were.
        if (!s_active)
        {
            return;
        }

        int i = s_countersType.IndexOf(type);
        if (i < 0)
        {
            s_countersType.Add(type);
            s_counters.Add(1);
        }
        else
        {
            s_counters[i]++;
        }
    }

    /// <summary>Types not yet counted are ignored; a counter may go below 0.</summary>
    public static void RemoveInstance(Type type)
    {
        if (!s_active)
        {
            return;
        }

        int i = s_countersType.IndexOf(type);
        if (i >= 0)
        {
            s_counters[i]--;
        }
    }

    /// <summary>
    /// Counters below 0 lower the total: 3 and -1 give 2.
    /// </summary>
    public static int GetObjectCount()
    {
        int sum = 0;
        foreach (int c in s_counters)
        {
            sum += c;
        }

        return sum;
    }

    internal static void ResetForRun()
    {
        s_countersType.Clear();
        s_counters.Clear();
        s_active = true;
    }
}
