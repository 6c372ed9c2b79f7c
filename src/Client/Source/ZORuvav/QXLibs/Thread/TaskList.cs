namespace ZORuvav;

/// <summary>A first-in-first-out list of tasks drained by worker threads. Every change locks on the list itself.</summary>
public class TaskList
{
    private readonly List<ITask> taskVector = new();
    private volatile int size;
    private volatile int runningTask_Count;
    private volatile int finishTask_Count;

    /// <summary>Appends a task; null is ignored.</summary>
    public void add(ITask? task)
    {
        if (task is null)
        {
            return;
        }

        lock (this)
        {
            taskVector.Add(task);
            size = taskVector.Count;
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
            taskVector.Remove(task);
            size = taskVector.Count;
        }
    }

    /// <summary>Empties the queue; the running and finished counters stay.</summary>
    public void clear()
    {
        lock (this)
        {
            taskVector.Clear();
            size = 0;
        }
    }

    /// <summary>
    /// Takes the first task and runs it outside the lock. False when nothing was queued. An exception from
    /// the task passes to the caller and the task stays counted running.
    /// </summary>
    public bool execute()
    {
        if (size == 0)
        {
            return false;
        }

        ITask? task = null;
        lock (this)
        {
            if (taskVector.Count > 0)
            {
                task = taskVector[0];
                taskVector.RemoveAt(0);
                size = taskVector.Count;
                runningTask_Count++;
            }
        }

        if (task is null)
        {
            return true;
        }

        task.run();
        lock (this)
        {
            runningTask_Count--;
            finishTask_Count++;
        }

        return true;
    }

    /// <summary>Number of queued tasks (plain read).</summary>
    public int count() => size;

    /// <summary>Tasks taken and not yet finished (plain read).</summary>
    public int getRunningTaskCount() => runningTask_Count;

    /// <summary>Tasks finished since the list was made (plain read).</summary>
    public int getFinishCount() => finishTask_Count;

    /// <summary>Queued + running + finished (plain read).</summary>
    public int getAllCount() => size + runningTask_Count + finishTask_Count;
}
