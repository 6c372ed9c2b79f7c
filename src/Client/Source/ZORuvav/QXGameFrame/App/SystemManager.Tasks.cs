namespace ZORuvav;

public partial class SystemManager
{
    // Guarded by the monitor of this system manager.
    private readonly MainThreadTaskList _taskInMainThread;

    public SystemManager()
    {
        _taskInMainThread = new MainThreadTaskList(this, "TaskInMainThread ERROR:");
    }

    /// <summary>Tasks run once on the main thread at the start of the next frame step, in the order added. Any thread.</summary>
    public event Action TaskInMainThread
    {
        add => AddTaskInMainThread(value);
        remove => RemoveTaskInMainThread(value);
    }

    /// <summary>Queues <paramref name="task"/> for the main thread; null is ignored. Any thread.</summary>
    public void AddTaskInMainThread(Action task)
    {
        if (task is not null)
        {
            _taskInMainThread.Add(task);
        }
    }

    /// <summary>Withdraws the last queued entry equal to <paramref name="task"/> that has not run; nothing when none. Any thread.</summary>
    public void RemoveTaskInMainThread(Action task)
    {
        if (task is not null)
        {
            _taskInMainThread.Remove(task);
        }
    }

    /// <summary>Number of queued main-thread tasks. Any thread.</summary>
    internal int PendingMainThreadTasks => _taskInMainThread.Count;

    /// <summary>
    /// Runs the tasks queued when the step begins, each once; a throwing task is logged and the rest of the
    /// batch still runs. Then exactly the entries of the batch leave the queue; tasks added meanwhile wait
    /// for the next frame.
    /// </summary>
    private void RunTasksInMainThread() => _taskInMainThread.Run();
}
