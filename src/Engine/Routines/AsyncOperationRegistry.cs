using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Every <see cref="AsyncOperation"/> registers here when made (any thread); the frame loop polls the
/// unfinished ones once per frame on the main thread, higher priority first, then in creation order.
/// </summary>
internal static class AsyncOperationRegistry
{
    static AsyncOperationRegistry() => ProcessState.Register(Reset);

    private static readonly ConcurrentQueue<AsyncOperation> s_incoming = new();
    private static readonly List<AsyncOperation> s_active = [];

    public static int Count => s_active.Count + s_incoming.Count;

    [ThreadStatic]
    private static bool s_hostRunsLocalWork;

    /// <summary>
    /// Set on the main thread while a host that calls <see cref="WaitForLocalWork"/> before each frame runs
    /// one: local work started meanwhile is left to that wait rather than handed to a worker, since the next
    /// frame cannot begin before it is done however it runs. Results arrive at the same frame either way.
    /// </summary>
    internal static bool HostRunsLocalWork
    {
        get => s_hostRunsLocalWork;
        set => s_hostRunsLocalWork = value;
    }

    public static void Register(AsyncOperation op) => s_incoming.Enqueue(op);

    public static void PollAll()
    {
        while (s_incoming.TryDequeue(out var op))
        {
            s_active.Add(op);
        }

        SortByPriority();
        var n = s_active.Count;
        for (var i = 0; i < n; i++)
        {
            var op = s_active[i];
            if (op.IsDone)
            {
                continue;
            }

            try
            {
                op.Poll();
            }
            catch (Exception e)
            {
                // A failing operation ends as failed rather than failing every frame; what waits on it resumes.
                EngineLog.Exception(e);
                op.CompleteFaulted(e);
            }
        }

        var w = 0;
        for (var r = 0; r < s_active.Count; r++)
        {
            var op = s_active[r];
            if (op is not null && !op.IsDone)
            {
                s_active[w++] = op;
            }
        }

        s_active.RemoveRange(w, s_active.Count - w);
    }

    /// <summary>
    /// Waits until the background work of every pending operation is done: local work (disk reads,
    /// decoding) at most <paramref name="localLimit"/> in all, each network request until it answers or
    /// fails, at most its own time-out (or <paramref name="networkLimit"/> when it has none).
    /// <paramref name="interrupted"/> (checked about every 50 ms) cuts the wait short. The headless host
    /// calls it before each frame, so results arrive at the same frame however fast frames are stepped and
    /// however loaded the machine is.
    /// </summary>
    public static void WaitForLocalWork(TimeSpan localLimit, TimeSpan? networkLimit, Func<bool>? interrupted = null)
    {
        var start = Stopwatch.GetTimestamp();

        // The next poll takes them in the same order; doing it now spares a snapshot of the queue.
        while (s_incoming.TryDequeue(out var incoming))
        {
            s_active.Add(incoming);
        }

        // Work that no worker has started yet runs here first: the thread would otherwise only wait. In the
        // order it was started, as the workers would take it: most of it was left to this thread by the frame,
        // and what it logs then comes in the order the loads were asked.
        for (var i = 0; i < s_active.Count; i++)
        {
            var op = s_active[i];
            if (op is not null && !op.IsDone && !op.IsNetworkWork && op.LocalWork is { IsCompleted: false })
            {
                op.TryRunLocalWorkHere();
            }
        }

        for (var i = 0; i < s_active.Count; i++)
        {
            var op = s_active[i];
            if (op is null || op.IsDone || op.LocalWork is not { IsCompleted: false } work || (op.IsNetworkWork && networkLimit is null))
            {
                continue;
            }

            var limit = op.IsNetworkWork ? op.NetworkWorkLimit ?? networkLimit!.Value : localLimit;
            if (!WaitFor(work, Deadline(start, limit), interrupted) && interrupted?.Invoke() == true)
            {
                return;
            }
        }
    }

    private static readonly TimeSpan s_waitSlice = TimeSpan.FromMilliseconds(50);

    private static long Deadline(long start, TimeSpan limit)
    {
        var ticks = limit.TotalSeconds * Stopwatch.Frequency;
        return ticks >= long.MaxValue - start ? long.MaxValue : start + (long)ticks;
    }

    // The deadline is in stopwatch ticks: a monotonic clock, and cheaper to read than the date for every operation.
    private static bool WaitFor(Task work, long until, Func<bool>? interrupted)
    {
        var handle = LocalWorkWait.Ended(work);
        while (true)
        {
            var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), until);
            if (left <= TimeSpan.Zero)
            {
                return false;
            }

            if (handle.Wait(interrupted is null ? left : (left < s_waitSlice ? left : s_waitSlice)))
            {
                return true;
            }

            if (interrupted?.Invoke() == true)
            {
                return false;
            }
        }
    }

    public static void Reset()
    {
        s_incoming.Clear();
        s_active.Clear();
    }

    private static void SortByPriority()
    {
        // Stable insertion sort: the list is nearly always in order already.
        for (var i = 1; i < s_active.Count; i++)
        {
            var op = s_active[i];
            var j = i - 1;
            while (j >= 0 && s_active[j].Priority < op.Priority)
            {
                s_active[j + 1] = s_active[j];
                j--;
            }

            s_active[j + 1] = op;
        }
    }
}
