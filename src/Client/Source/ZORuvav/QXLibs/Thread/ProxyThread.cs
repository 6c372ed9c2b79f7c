namespace ZORuvav;

/// <summary>
/// A background thread that runs <see cref="run"/>, then <see cref="runAction"/>, then drains its own
/// <see cref="TaskList"/>, then stops. A stopped proxy can be started again on a new thread.
/// </summary>
public class ProxyThread
{
    private readonly object _stateLock = new();
    private readonly TaskList _taskList = new();
    private readonly AutoResetEvent _signalEvent = new(false);
    private volatile bool _isActive;
    private Thread? _thread;
    private int _threadPriority = -1;

    // Set by abort for the thread it was asked to end; that thread takes no further task.
    private volatile Thread? _abortedThread;

    /// <summary>Managed id of the last started thread.</summary>
    public int ThreadID { get; private set; }

    /// <summary>Free for the caller's use.</summary>
    public int TagID { get; set; }

    /// <summary>Free for the caller's use.</summary>
    public string? TagName { get; set; }

    /// <summary>Callback run once by the thread after <see cref="run"/>.</summary>
    public Action? runAction { get; set; }

    /// <summary>True from <see cref="start"/> until the thread has drained its list, or <see cref="stop"/>/<see cref="abort"/>.</summary>
    public bool IsActive => _isActive;

    /// <summary>Records the priority (0 lowest to 4 highest, -1 the platform default) and applies it to a running thread.</summary>
    public virtual void setPriority(int priority)
    {
        _threadPriority = priority;
        var current = _thread;
        if (current is not null && priority >= 0)
        {
            try
            {
                current.Priority = ToPlatform(priority);
            }
            catch (ThreadStateException)
            {
                // The thread has just ended; the priority applies to the next start.
            }
        }
    }

    /// <summary>Starts a background thread; nothing when one exists.</summary>
    public virtual void start()
    {
        lock (_stateLock)
        {
            if (_thread is not null)
            {
                return;
            }

            _isActive = true;
            var created = new Thread(ThreadBody) { IsBackground = true };
            if (_threadPriority >= 0)
            {
                created.Priority = ToPlatform(_threadPriority);
            }

            _thread = created;
            ThreadID = created.ManagedThreadId;
            created.Start();
        }
    }

    /// <summary>When active, forgets the thread and marks the proxy inactive; the thread is not interrupted.</summary>
    public virtual void stop()
    {
        lock (_stateLock)
        {
            if (!_isActive)
            {
                return;
            }

            _thread = null;
            _isActive = false;
        }
    }

    /// <summary>
    /// When active, marks the proxy inactive and forgets the thread. The runtime has no forced thread
    /// termination, so the thread finishes its current task and takes no further one.
    /// </summary>
    public virtual void abort()
    {
        lock (_stateLock)
        {
            if (!_isActive)
            {
                return;
            }

            _isActive = false;
            _abortedThread = _thread;
            _thread = null;
        }
    }

    /// <summary>Blocks until <see cref="notify"/> releases this waiter.</summary>
    public virtual void wait() => _signalEvent.WaitOne();

    /// <summary>Blocks at most <paramref name="milliseconds"/>; true when released by <see cref="notify"/>.</summary>
    public virtual bool wait(int milliseconds) => _signalEvent.WaitOne(milliseconds);

    /// <summary>Releases one waiter.</summary>
    public virtual void notify() => _signalEvent.Set();

    /// <summary>First work of the thread; empty here, for subclasses.</summary>
    public virtual void run()
    {
    }

    /// <summary>The proxy's own task list.</summary>
    public TaskList getTaskList() => _taskList;

    private static ThreadPriority ToPlatform(int priority) => (ThreadPriority)Math.Clamp(priority, 0, 4);

    private void ThreadBody()
    {
        var self = Thread.CurrentThread;
        try
        {
            run();
            runAction?.Invoke();
            while (!ReferenceEquals(_abortedThread, self) && _taskList.execute())
            {
            }
        }
#pragma warning disable CA1031 // An escaping exception would end the process; the work of this thread ends instead.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Diagnostic.Error(ex.ToString());
        }

        // Note: a proxy restarted after abort owns a new thread, which this old one must not stop.
        if (ReferenceEquals(_thread, self))
        {
            stop();
        }
    }
}
