using Engine;

namespace ZORuvav;

/// <summary>
/// The main-thread queue of expensive jobs: most urgent first, equal priorities in posting order, and
/// a few per frame within 0.8 of a frame since the previous step. Main thread only.
/// </summary>
public class TaskQueue
{
    public const int PRIORITY_HIGHEST = 0;
    public const int PRIORITY_NORMAL = 100;
    public const int PRIORITY_LOW = 200;

    private const int DefaultFrameRate = 60;
    private const float FrameBudgetShare = 0.8f;

    // Least urgent at the front, most urgent at the back; equal priorities newest nearest the front.
    private readonly List<Task> _taskList = new();

    /// <summary>The engine's real time (seconds) at the end of the previous step; 0 at start.</summary>
    public float CurrUpdateTime { get; private set; }

    internal int Count => _taskList.Count;

    /// <summary>Queues a job; it is dropped unrun when <paramref name="lifeCircleTarget"/> is gone by its turn.</summary>
    public void PostTask(EngineObject? lifeCircleTarget, string name, Action job, int priority) =>
        AddTaskToQueue(new Task(lifeCircleTarget, job, name, priority));

    /// <summary>The end-of-frame step: runs jobs within the budget, then records the time.</summary>
    public void OnLateFrame()
    {
        var now = (float)EngineSeams.RealtimeSinceStartup();
        try
        {
            if (_taskList.Count > 0)
            {
                ExecuteTasks(now - CurrUpdateTime);
            }
        }
        finally
        {
            // Also after a throwing job, so the next step measures its budget from this one.
            CurrUpdateTime = now;
        }
    }

    /// <summary>Runs the most urgent job when its lifecycle object still exists; an exception passes to the caller.</summary>
    public void ExecuteOneTask()
    {
        if (_taskList.Count == 0)
        {
            return;
        }

        var task = _taskList[^1];
        _taskList.RemoveAt(_taskList.Count - 1);
        if (task.sceneObj.Exists())
        {
            task.action?.Invoke();
        }
    }

    /// <summary>Runs at least one job, then more while the real time stays within the budget of the previous step.</summary>
    public void ExecuteTasks(float elapsedTime)
    {
        var target = EngineSeams.TargetFrameRate();
        var fps = target is >= 1 and <= DefaultFrameRate ? target : DefaultFrameRate;
        var budget = FrameBudgetShare / fps;
        var deadline = EngineSeams.RealtimeSinceStartup() - elapsedTime + budget;
        do
        {
            ExecuteOneTask();
        }
        while (_taskList.Count > 0 && EngineSeams.RealtimeSinceStartup() <= deadline);
    }

    private void AddTaskToQueue(Task task)
    {
        for (var i = 0; i < _taskList.Count; i++)
        {
            if (_taskList[i].priority <= task.priority)
            {
                _taskList.Insert(i, task);
                return;
            }
        }

        _taskList.Add(task);
    }

    /// <summary>One queued job.</summary>
    public readonly record struct Task(EngineObject? sceneObj, Action action, string name, int priority);
}
