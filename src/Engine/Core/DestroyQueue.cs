namespace Engine;

/// <summary>Deferred destruction: objects destroyed at the end of the frame their delay (scaled time) ends.</summary>
internal static class DestroyQueue
{
    static DestroyQueue() => ProcessState.Register(Reset);

    private static readonly List<(EngineObject Target, double Due)> s_queue = [];

    public static void Enqueue(EngineObject obj, float delaySeconds)
    {
        var due = Time.ScaledTimeExact + Math.Max(0f, delaySeconds);
        for (var i = 0; i < s_queue.Count; i++)
        {
            if (ReferenceEquals(s_queue[i].Target, obj))
            {
                if (due < s_queue[i].Due)
                {
                    s_queue[i] = (obj, due);
                }

                return;
            }
        }

        s_queue.Add((obj, due));
    }

    /// <summary>True while <paramref name="obj"/> waits for deferred destruction.</summary>
    public static bool IsPending(EngineObject obj)
    {
        foreach (var (target, _) in s_queue)
        {
            if (ReferenceEquals(target, obj))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Destroys what is due, including objects queued by the destruction handlers themselves.</summary>
    public static void Run()
    {
        if (s_queue.Count == 0)
        {
            return;
        }

        var now = Time.ScaledTimeExact;
        for (var i = 0; i < s_queue.Count;)
        {
            var (target, due) = s_queue[i];
            if (due > now)
            {
                i++;
                continue;
            }

            s_queue.RemoveAt(i);
            EngineObject.DestroyImmediate(target);
        }
    }

    public static void Reset() => s_queue.Clear();
}
