namespace ZORuvav;

/// <summary>A first-in-first-out list of tasks drained by worker threads. Every change locks on the list itself.</summary>
public class TaskList
{
    private readonly List<ITask> _taskVector = new();
    private volatile int _size;
    private volatile int _runningTaskCount;
    private volatile int _finishTaskCount;

    /// <summary>Appends a task; null is ignored.</summary>
    public void add(ITask? task)
    {
        if (task is null)
        {
            return;
        }

        lock (this)
        {
            _taskVector.Add(task);
            _size = _taskVector.Count;
        }
    }

    /// <summary>Removes the first occurrence of a task; null is ignored.</summary>
    public void remove(ITask? task)
    {
        if (task is null)
        {
            return;
        }

        lock (this)
        {
            _taskVector.Remove(task);
            _size = _taskVector.Count;
        }
    }

    /// <summary>Empties the queue; the running and finished counters stay.</summary>
    public void clear()
    {
        lock (this)
        {
            _taskVector.Clear();
            _size = 0;
        }
    }

    /// <summary>
    /// Takes the first task and runs it outside the lock. False when nothing was queued. An exception from
    /// the task passes to the caller and the task stays counted running.
    /// </summary>
    public bool execute()
    {
        if (_size == 0)
        {
            return false;
        }

        ITask? task = null;
        lock (this)
        {
            if (_taskVector.Count > 0)
            {
                task = _taskVector[0];
                _taskVector.RemoveAt(0);
                _size = _taskVector.Count;
                _runningTaskCount++;
            }
        }

        if (task is null)
        {
            return true;
        }

        task.run();
        lock (this)
        {
            _runningTaskCount--;
            _finishTaskCount++;
        }

        return true;
    }

    /// <summary>Number of queued tasks (plain read).</summary>
    public int count() => _size;

    /// <summary>Tasks taken and not yet finished (plain read).</summary>
    public int getRunningTaskCount() => _runningTaskCount;

    /// <summary>Tasks finished since the list was made (plain read).</summary>
    public int getFinishCount() => _finishTaskCount;

    /// <summary>Queued + running + finished (plain read).</summary>
    public int getAllCount() => _size + _runningTaskCount + _finishTaskCount;
}
