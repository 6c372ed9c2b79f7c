namespace Engine;

/// <summary>Blocks on the background half of a load (main thread).</summary>
internal static class LocalWorkWait
{
    /// <summary>
    /// Waits for <paramref name="work"/> at most <paramref name="limit"/> (infinite by default); true when it
    /// ended. A failed task counts as ended: its operation reports the failure. Unlike the task's wait handle
    /// this makes no kernel event per task, and unlike <see cref="Task.Wait()"/> it does not spin first.
    /// </summary>
    internal static bool Wait(Task work, TimeSpan? limit = null)
    {
        if (work.IsCompleted)
        {
            return true;
        }

        var ended = new ManualResetEventSlim(false, 0);
        work.ConfigureAwait(false).GetAwaiter().UnsafeOnCompleted(ended.Set);
        return ended.Wait(limit ?? Timeout.InfiniteTimeSpan) || work.IsCompleted;
    }
}
