namespace ZORuvav;

public partial class SystemManager
{
    // Guarded by the monitor of this system manager. Entries, not delegates, so that a batch removes
    // exactly what it ran, whatever was added or withdrawn meanwhile.
    private readonly List<MainThreadTask> _TaskInMainThread = [];
    private readonly List<MainThreadTask> _batch = [];

    /// <summary>Tasks run once on the main thread at the start of the next frame step, in the order added. Any thread.</summary>
    public event Action TaskInMainThread
    {
        add => AddTaskInMainThread(value);
        remove => RemoveTaskInMainThread(value);
    }

    /// <summary>Queues <paramref name="task"/> for the main thread; null is ignored. Any thread.</summary>
    public void AddTaskInMainThread(Action task)
    {
        if (task is null)
        {
            return;
        }

        lock (this)
        {
            _TaskInMainThread.Add(new MainThreadTask(task));
        }
    }

    /// <summary>Withdraws the last queued entry equal to <paramref name="task"/> that has not run; nothing when none. Any thread.</summary>
    public void RemoveTaskInMainThread(Action task)
    {
        if (task is null)
        {
            return;
        }

        lock (this)
        {
            for (var i = _TaskInMainThread.Count - 1; i >= 0; i--)
            {
                var entry = _TaskInMainThread[i];
                if (entry.Task.Equals(task))
                {
                    entry.Withdrawn = true;
                    _TaskInMainThread.RemoveAt(i);
                    return;
                }
            }
        }
    }

    /// <summary>Number of queued main-thread tasks. Any thread.</summary>
    internal int PendingMainThreadTasks
    {
        get
        {
            lock (this)
            {
                return _TaskInMainThread.Count;
            }
        }
    }

    /// <summary>
    /// Runs the tasks queued when the step begins, each once; a throwing task is logged and the rest of the
    /// batch still runs. Then exactly the entries of the batch leave the queue; tasks added meanwhile wait
    /// for the next frame.
    /// </summary>
    private void RunTasksInMainThread()
    {
        lock (this)
        {
            if (_TaskInMainThread.Count == 0)
            {
                return;
            }

            foreach (var entry in _TaskInMainThread)
            {
                entry.Taken = true;
            }

            _batch.AddRange(_TaskInMainThread);
        }

        try
        {
            foreach (var entry in _batch)
            {
                // Withdrawn by an earlier task of this batch or by another thread.
                if (Volatile.Read(ref entry.Withdrawn))
                {
                    continue;
                }

                try
                {
                    entry.Task();
                }
#pragma warning disable CA1031 // one failing task must not cost the others their results
                catch (Exception e)
#pragma warning restore CA1031
                {
                    Diagnostic.Error("TaskInMainThread ERROR:" + e);
                }
            }
        }
        finally
        {
            _batch.Clear();
            lock (this)
            {
                _TaskInMainThread.RemoveAll(static entry => entry.Taken);
            }
        }
    }

    private sealed class MainThreadTask(Action task)
    {
        public Action Task { get; } = task;

#pragma warning disable CA1051 // read with Volatile across threads
        public bool Withdrawn;
#pragma warning restore CA1051

        /// <summary>Part of the running batch; written and read under the manager's lock.</summary>
        public bool Taken { get; set; }
    }
}
