/*
 * Steps a routine once when it starts and keeps it, if unfinished, for two kinds of pass, regular
 * and end-of-frame. Both go through Walk, which steps the routines that report ready for that pass
 * in the current frame. Merge runs before and after the stepping, dropping finished routines and
 * appending those started meanwhile.
 */
namespace Engine;

/// <summary>Running routines in start order. Routines started during a walk join at the next walk.</summary>
internal static class RoutineScheduler
{
    static RoutineScheduler() => ProcessState.Register(Reset);

    private static readonly List<Routine> s_routines = [];
    private static readonly List<Routine> s_pending = [];
    private static bool s_walking;

    /// <summary>
    /// Finished routines still count until the next Merge removes them.
    /// </summary>
    public static int Count => s_routines.Count + s_pending.Count;

    public static void Start(Routine r)
    {
        // Runs before r is stored, so a routine that finishes in its first step never enters a
        // list.
        r.Step();
        if (r.IsDone)
        {
            return;
        }

        (s_walking ? s_pending : s_routines).Add(r);
    }

    public static void ResumeRegular() => Walk(endOfFrame: false);

    public static void ResumeEndOfFrame()
    {
        Time.InEndOfFrame = true;
        try
        {
            Walk(endOfFrame: true);
        }
        finally
        {
            Time.InEndOfFrame = false;
        }
    }

    public static void Reset()
    {
        s_routines.Clear();
        s_pending.Clear();
        s_walking = false;
    }

    private static void Walk(bool endOfFrame)
    {
        // Picks up what a walk cut short by an exception left pending.
        Merge();
        var frame = Time.FrameCount;
        s_walking = true;
        try
        {
            var n = s_routines.Count;
            for (var i = 0; i < n; i++)
            {
                var r = s_routines[i];
                if (r.IsDone)
                {
                    continue;
                }

                if (endOfFrame ? r.IsReadyAtEndOfFrame(frame) : r.IsReady(frame))
                {
                    r.Step();
                }
            }
        }
        finally
        {
            s_walking = false;
        }

        Merge();
    }

    /// <summary>
    /// Compacts in place, keeping order: with B done, [A, B, C] becomes [A, C, C], w is 2 and the
    /// last slot is cut.
    /// </summary>
    private static void Merge()
    {
        var w = 0;
        for (var r = 0; r < s_routines.Count; r++)
        {
            var item = s_routines[r];
            if (!item.IsDone)
            {
                s_routines[w++] = item;
            }
        }

        if (w < s_routines.Count)
        {
            s_routines.RemoveRange(w, s_routines.Count - w);
        }

        if (s_pending.Count > 0)
        {
            s_routines.AddRange(s_pending);
            s_pending.Clear();
        }
    }
}
