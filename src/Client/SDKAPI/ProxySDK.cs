using Engine;
using ZORuvav;

/// <summary>
/// The string-keyed door to the device's native services and the outside SDKs. Actions and queries come
/// from the main thread; native reports arrive on any thread through <see cref="DispatchEvent"/> and reach
/// their callbacks on the main thread inside <see cref="Update"/>.
/// </summary>
public sealed class ProxySDK
{
    static ProxySDK() => ProcessState.Register(static () => { if (s_instance.IsValueCreated) { s_instance.Value.ResetForTests(); } });

    private static readonly Lazy<ProxySDK> s_instance = new(() => new ProxySDK(), LazyThreadSafetyMode.ExecutionAndPublication);

    // Guards events and the task list; re-entrant (Monitor), never held while an action, query or task runs.
    private readonly object _lock = new();
    private readonly Dictionary<string, List<Action<string>>> _events = new(StringComparer.Ordinal);
    private readonly MainThreadTaskList _taskInMainThread;

    private ProxySDK()
    {
        _taskInMainThread = new MainThreadTaskList(_lock, "ProxySDK task ERROR:");
        SDKParam = new ProxySDKParam();
        SDKAction = new ProxySDKAction();
    }

    /// <summary>The facade, made on first use (thread-safe).</summary>
    public static ProxySDK getInstance => s_instance.Value;

    /// <summary>When false <see cref="Log"/> writes nothing.</summary>
    public static bool isDebug { get; set; } = true;

    public ProxySDKParam SDKParam { get; }

    public ProxySDKAction SDKAction { get; }

    /// <summary>
    /// Registers <paramref name="callback"/> as the only callback of <paramref name="eventName"/> (a null
    /// callback keeps the registered ones), then performs the action of that name. Main thread.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="eventName"/> is null.</exception>
    public void AddEvent(string eventName, Action<string>? callback, string? str, string? json)
    {
        if (callback is not null)
        {
            ArgumentNullException.ThrowIfNull(eventName);
            lock (_lock)
            {
                _events.Remove(eventName);
                _events[eventName] = [callback];
            }
        }
        else if (eventName is null)
        {
            SDKAction.doAction(eventName, str, json);
            throw new ArgumentNullException(nameof(eventName));
        }

        SDKAction.doAction(eventName, str, json);
    }

    /// <summary>Drops every callback of <paramref name="eventName"/>.</summary>
    public void RemoveEvent(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        lock (_lock)
        {
            _events.Remove(eventName);
        }
    }

    /// <summary>Drops the first callback of <paramref name="eventName"/> equal to <paramref name="callback"/>.</summary>
    public void RemoveEvent(string eventName, Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        lock (_lock)
        {
            if (_events.TryGetValue(eventName, out var list))
            {
                list.Remove(callback);
                if (list.Count == 0)
                {
                    _events.Remove(eventName);
                }
            }
        }
    }

    public void RemoveAllEvents()
    {
        lock (_lock)
        {
            _events.Clear();
        }
    }

    /// <summary>
    /// Queues one main-thread task per callback registered under <paramref name="eventName"/> now; without
    /// a callback the payload is dropped. Any thread.
    /// </summary>
    public void DispatchEvent(string eventName, string arg)
    {
        if (eventName is null)
        {
            return;
        }

        lock (_lock)
        {
            if (!_events.TryGetValue(eventName, out var list) || list.Count == 0)
            {
                return;
            }

            foreach (var callback in list.ToArray())
            {
                _taskInMainThread.Add(() => callback(arg));
            }
        }
    }

    /// <summary>Text query (see <see cref="ProxySDKParam.getParam"/>). Main thread.</summary>
    public string getParam(string name, string param) => SDKParam.getParam(name, param);

    /// <summary>Flag query (see <see cref="ProxySDKParam.getBool"/>). Main thread.</summary>
    public bool getBool(string name, string param) => SDKParam.getBool(name, param);

    /// <summary>Queues a task for the next <see cref="Update"/>. Any thread.</summary>
    public void AddTaskInMainThread(Action task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _taskInMainThread.Add(task);
    }

    /// <summary>Withdraws the last queued occurrence of <paramref name="task"/>, if any. Any thread.</summary>
    public void RemoveTaskInMainThread(Action task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _taskInMainThread.Remove(task);
    }

    /// <summary>
    /// Runs the tasks queued so far, in order, on the calling (main) thread; called once per frame by the
    /// system manager. A task that throws is logged and the rest of the batch still runs; tasks queued
    /// meanwhile wait for the next call.
    /// </summary>
    public static void Update() => getInstance.RunMainThreadTasks();

    private void RunMainThreadTasks() => _taskInMainThread.Run();

    /// <summary>Writes "ProxySDK:" + <paramref name="str"/> to the engine console while <see cref="isDebug"/> holds. Any thread.</summary>
    public static void Log(string str)
    {
        if (isDebug)
        {
            EngineLog.Log("ProxySDK:" + str);
        }
    }

    /// <summary>Back to the start state (tests): no callbacks, no tasks.</summary>
    internal void ResetForTests()
    {
        lock (_lock)
        {
            _events.Clear();
        }

        _taskInMainThread.Clear();
        isDebug = true;
    }

    internal int QueuedTaskCount => _taskInMainThread.Count;
}
