/*
 * Holds delayed method calls on components and runs those whose scaled time has come when Run is
 * called. Schedule stores an entry with its due time, Cancel only flags entries, and Run invokes
 * the due ones by reflection and then sweeps out the flagged ones. A second list takes entries
 * scheduled during a run, so the list being walked does not grow.
 */
using System.Reflection;

namespace Engine;

/// <summary>Pending <see cref="Component.Invoke"/> calls, run in due order of scheduling when their scaled time came.</summary>
internal static class InvokeScheduler
{
    static InvokeScheduler() => ProcessState.Register(Reset);

    private static readonly List<Entry> s_entries = [];
    private static readonly List<Entry> s_pending = [];
    private static bool s_walking;

    public static void Schedule(Component host, string name, MethodInfo method, float delaySeconds)
    {
        // A negative delay counts as zero: at time 10, -2 gives due time 10. Scheduled from inside
        // a running call, even a zero delay waits for the next Run.
        var e = new Entry(host, name, method, Time.ScaledTimeExact + Math.Max(0f, delaySeconds));
        (s_walking ? s_pending : s_entries).Add(e);
    }

    public static void Cancel(Component host, string? name)
    {
        CancelIn(s_entries, host, name);
        CancelIn(s_pending, host, name);
    }

    public static bool IsPending(Component host, string? name) => AnyIn(s_entries, host, name) || AnyIn(s_pending, host, name);

    public static void Run()
    {
        if (s_entries.Count == 0 && s_pending.Count == 0)
        {
            return;
        }

        s_entries.AddRange(s_pending);
        s_pending.Clear();
        var now = Time.ScaledTimeExact;
        s_walking = true;
        try
        {
            var n = s_entries.Count;
            for (var i = 0; i < n; i++)
            {
                var e = s_entries[i];
                // Due entries run in list order, not by due time: with entries due at 2.0 and then
                // 1.5, a Run at 2.1 invokes the 2.0 one first.
                if (e.Cancelled || e.Due > now)
                {
                    continue;
                }

                // Flagged before the call, so IsPending is already false for this entry inside the
                // method, and the sweep drops it even if the method throws.
                e.Cancelled = true;
                if (e.Host.IsDestroyed)
                {
                    continue;
                }

                try
                {
                    e.Method.Invoke(e.Host, null);
                }
                catch (TargetInvocationException ex)
                {
                    // Reflection wraps what the method threw; the inner exception is logged and
                    // the walk goes on.
                    EngineLog.Exception(ex.InnerException ?? ex);
                }
            }
        }
        finally
        {
            s_walking = false;
        }

        s_entries.RemoveAll(static e => e.Cancelled);
    }

    public static void Reset()
    {
        s_entries.Clear();
        s_pending.Clear();
        s_walking = false;
    }

    private static void CancelIn(List<Entry> list, Component host, string? name)
    {
        foreach (var e in list)
        {
            if (ReferenceEquals(e.Host, host) && (name is null || string.Equals(e.Name, name, StringComparison.Ordinal)))
            {
                // Flagging rather than removing keeps the indices of a walk in progress valid.
                e.Cancelled = true;
            }
        }
    }

    private static bool AnyIn(List<Entry> list, Component host, string? name)
    {
        foreach (var e in list)
        {
            if (!e.Cancelled && ReferenceEquals(e.Host, host) && (name is null || string.Equals(e.Name, name, StringComparison.Ordinal)))
            {
                return true;
            }
        }

        return false;
    }

    private sealed class Entry(Component host, string name, MethodInfo method, double due)
    {
        public Component Host { get; } = host;

        public string Name { get; } = name;

        public MethodInfo Method { get; } = method;

        public double Due { get; } = due;

        public bool Cancelled { get; set; }
    }
}
