using Engine;
namespace ZORuvav;

/// <summary>Live-instance counters per type, kept by the script layer. Main thread, not locked.</summary>
public static class ObjectCounter
{
    static ObjectCounter() => ProcessState.Register(ResetForRun);

    private static readonly List<Type> s_CountersType = [];
    private static readonly List<int> s_Counters = [];
    private static bool s_Active = true;

    public static bool Active
    {
        get => s_Active;
        set => s_Active = value;
    }

    public static void AddInstance(Type type)
    {
        if (!s_Active)
        {
            return;
        }

        int i = s_CountersType.IndexOf(type);
        if (i < 0)
        {
            s_CountersType.Add(type);
            s_Counters.Add(1);
        }
        else
        {
            s_Counters[i]++;
        }
    }

    /// <summary>Types not yet counted are ignored; a counter may go below 0.</summary>
    public static void RemoveInstance(Type type)
    {
        if (!s_Active)
        {
            return;
        }

        int i = s_CountersType.IndexOf(type);
        if (i >= 0)
        {
            s_Counters[i]--;
        }
    }

    public static int GetObjectCount()
    {
        int sum = 0;
        foreach (int c in s_Counters)
        {
            sum += c;
        }

        return sum;
    }

    internal static void ResetForRun()
    {
        s_CountersType.Clear();
        s_Counters.Clear();
        s_Active = true;
    }
}
