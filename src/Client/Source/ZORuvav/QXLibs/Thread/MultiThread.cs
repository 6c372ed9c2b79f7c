namespace ZORuvav;

/// <summary>
/// Worker threads that drain one shared <see cref="TaskList"/>. A task that throws ends its worker's loop
/// (the error is logged); that worker never counts itself finished, so the end callback does not run.
/// </summary>
public class MultiThread
{
    private const int DefaultThreadCount = 3;

    private readonly TaskList _taskInPool = new();
    private int _threadCount;
    private int _finishedThreads;

    /// <summary>Appends a task to the shared list (any thread).</summary>
    public void addTask(ITask task) => _taskInPool.add(task);

    /// <summary>Appends a callback, wrapped in an <see cref="ActionTask"/>, to the shared list (any thread).</summary>
    public void addTask(Action callback) => _taskInPool.add(new ActionTask(callback));

    /// <summary>The shared list.</summary>
    public TaskList getTaskList() => _taskInPool;

    /// <summary>
    /// Starts <paramref name="max_thread_count"/> workers (3 when 0 or less). Progress gets (finished, all) before
    /// each task and when a worker finds the list empty; the last worker to finish calls the end callback once.
    /// Both callbacks run on worker threads. <paramref name="priority"/> applies when 0 or more.
    /// </summary>
    public void start(int max_thread_count, Action<int, int>? funcNotifyProgress, Action<int, int>? funcNotifyEnd, int priority)
    {
        var count = max_thread_count > 0 ? max_thread_count : DefaultThreadCount;
        lock (_taskInPool)
        {
            _threadCount = count;
            _finishedThreads = 0;
        }

        for (var i = 0; i < count; i++)
        {
            var proxy = new ProxyThread();
            if (priority >= 0)
            {
                proxy.setPriority(priority);
            }

            proxy.runAction = () => WorkerLoop(funcNotifyProgress, funcNotifyEnd);
            proxy.start();
        }
    }

    private void WorkerLoop(Action<int, int>? funcNotifyProgress, Action<int, int>? funcNotifyEnd)
    {
        do
        {
            funcNotifyProgress?.Invoke(_taskInPool.getFinishCount(), _taskInPool.getAllCount());
        }
        while (_taskInPool.execute());

        bool last;
        lock (_taskInPool)
        {
            _finishedThreads++;
            last = _finishedThreads == _threadCount;
        }

        if (last)
        {
            funcNotifyEnd?.Invoke(_taskInPool.getFinishCount(), _taskInPool.getAllCount());
        }
    }

    /// <summary>A task that runs one parameterless callback.</summary>
    public class ActionTask : ITask
    {
        private readonly Action _action;

        public ActionTask(Action action)
        {
            ArgumentNullException.ThrowIfNull(action);
            _action = action;
        }

        public void run() => _action();
    }
}
