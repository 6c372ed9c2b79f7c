namespace ZORuvav;

/// <summary>
/// Tasks that other threads hand to the main thread, run as batches: a batch is what was queued when the
/// run began; each of its tasks runs once in the order added, a throwing task is logged and the rest still
/// run, and afterwards exactly the batch's entries leave the list. Entries, not delegates, are removed, so
/// a task added during the run waits for the next one and a task withdrawn during it does not run.
/// Adding and withdrawing: any thread, under the owner's lock. Running: main thread.
/// </summary>
internal sealed class MainThreadTaskList
{
    private readonly object _gate;
    private readonly string _errorPrefix;
    private readonly List<Entry> _queued = [];
    private readonly List<Entry> _batch = [];

    /// <param name="gate">The owner's lock; the list takes it for every change.</param>
    /// <param name="errorPrefix">Start of the error line for a task that throws; the exception's full text follows.</param>
    public MainThreadTaskList(object gate, string errorPrefix)
    {
        _gate = gate;
        _errorPrefix = errorPrefix;
    }

    /// <summary>Queued entries, including those of a batch still running. Any thread.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _queued.Count;
            }
        }
    }

    public void Add(Action task)
    {
        lock (_gate)
        {
            _queued.Add(new Entry(task));
        }
    }

    /// <summary>Withdraws the last queued entry equal to <paramref name="task"/>; nothing when none.</summary>
    public void Remove(Action task)
    {
        lock (_gate)
        {
            for (var i = _queued.Count - 1; i >= 0; i--)
            {
                if (_queued[i].Task.Equals(task))
                {
                    _queued[i].Withdrawn = true;
                    _queued.RemoveAt(i);
                    return;
                }
            }
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            foreach (var entry in _queued)
            {
                entry.Withdrawn = true;
            }

            _queued.Clear();
        }
    }

    /// <summary>Runs one batch; see the type's summary. Main thread; not re-entrant.</summary>
    public void Run()
    {
        lock (_gate)
        {
            if (_queued.Count == 0)
            {
                return;
            }

            foreach (var entry in _queued)
            {
                entry.Taken = true;
            }

            _batch.AddRange(_queued);
        }

        try
        {
            foreach (var entry in _batch)
            {
                if (entry.Withdrawn)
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
                    Diagnostic.Error(_errorPrefix + e);
                }
            }
        }
        finally
        {
            _batch.Clear();
            lock (_gate)
            {
                _queued.RemoveAll(static entry => entry.Taken);
            }
        }
    }

    private sealed class Entry(Action task)
    {
        public Action Task { get; } = task;

        // Written under the owner's lock by any thread, read by the main thread during the run.
        public volatile bool Withdrawn;

        /// <summary>Part of the running batch; written and read under the owner's lock.</summary>
        public bool Taken { get; set; }
    }
}
