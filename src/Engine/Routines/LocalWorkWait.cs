namespace Engine;

/// <summary>Blocks on the background half of a load (main thread).</summary>
internal static class LocalWorkWait
{
    /// <summary>Waits until <paramref name="work"/> has ended; a failed task counts as ended (its operation reports the failure).</summary>
    internal static void Wait(Task work)
    {
        if (!work.IsCompleted)
        {
            Ended(work).Wait();
        }
    }

    /// <summary>
    /// An event set once <paramref name="work"/> has ended. Unlike the task's own wait handle it makes no
    /// kernel event per task, and unlike <see cref="Task.Wait()"/> waiting on it neither spins first nor throws.
    /// </summary>
    internal static ManualResetEventSlim Ended(Task work)
    {
        var ended = new ManualResetEventSlim(work.IsCompleted, 0);
        if (!ended.IsSet)
        {
            work.ConfigureAwait(false).GetAwaiter().UnsafeOnCompleted(ended.Set);
        }

        return ended;
    }
}
