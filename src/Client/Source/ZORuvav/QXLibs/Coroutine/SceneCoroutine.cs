using System.Collections;
using Engine;

namespace ZORuvav;

/// <summary>
/// A <see cref="Coroutine"/> run by the engine on a component, and task helpers on top of the engine's
/// routines. A routine ends, without running its task, when its component is destroyed or its scene object
/// deactivated. "Alive" below: the component exists and is not destroyed. Main thread only.
/// </summary>
public class SceneCoroutine : Coroutine
{
    public SceneCoroutine(IEnumerator? iterator, EventHandler<CoroutineExceptionEventArgs>? exceptionHandler = null)
        : base(iterator, exceptionHandler)
    {
    }

    /// <summary>The engine's handle of the started routine; null when the engine refused it.</summary>
    public Routine? Coroutine { get; private set; }

    /// <summary>
    /// Starts the routine of <paramref name="iterator"/> on <paramref name="component"/>; its first step runs
    /// inside the call. A null iterator makes a routine that finishes at once.
    /// </summary>
    /// <exception cref="ArgumentNullException">component is null.</exception>
    public static SceneCoroutine StartCoroutine(Component component, IEnumerator? iterator, EventHandler<CoroutineExceptionEventArgs>? exceptionHandler = null)
    {
        ArgumentNullException.ThrowIfNull(component);
        var routine = new SceneCoroutine(iterator, exceptionHandler);
        routine.Coroutine = component.StartRoutine(routine.EnumerableRun());
        return routine;
    }

    /// <summary>Runs <paramref name="task"/> after <paramref name="frameDelay"/> frames; inside the call for 0 or less.</summary>
    public static void ProcessNextFrame(Component? component, Action? task, int frameDelay)
    {
        if (component.Exists())
        {
            component!.StartRoutine(NextFrame(task, frameDelay));
        }
    }

    /// <summary>Runs <paramref name="task"/> after <paramref name="delay_time"/> scaled seconds.</summary>
    public static void ProcessDelay(Component? component, float delay_time, Action? task)
    {
        if (task is not null && component.Exists())
        {
            component!.StartRoutine(Delay(delay_time, task));
        }
    }

    /// <summary>
    /// Runs <paramref name="task"/> at once and then every <paramref name="delay_time"/> scaled seconds:
    /// <paramref name="timers"/> times in all when positive, forever for -1, never otherwise.
    /// Returns the engine's handle, or null when nothing started.
    /// </summary>
    public static Routine? ProcessTimerTask(Component? component, float delay_time, Action? task, int timers)
    {
        if (task is null || !component.Exists())
        {
            return null;
        }

        return component!.StartRoutine(TimerTask(delay_time, task, timers));
    }

    /// <summary>Calls <paramref name="predicate"/> at once and then once per frame until it answers true.</summary>
    public static void ProcessUntil(Component? component, Func<bool>? predicate)
    {
        if (predicate is not null && component.Exists())
        {
            component!.StartRoutine(Until(predicate));
        }
    }

    private static IEnumerator NextFrame(Action? task, int frameDelay)
    {
        while (frameDelay-- > 0)
        {
            yield return null;
        }

        task?.Invoke();
    }

    private static IEnumerator Delay(float delay, Action task)
    {
        yield return new Engine.WaitForSeconds(delay);
        task();
    }

    private static IEnumerator TimerTask(float delay, Action task, int timers)
    {
        while (true)
        {
            if (timers <= 0 && timers != -1)
            {
                yield break;
            }

            task();
            if (timers > 0)
            {
                timers--;
                if (timers == 0)
                {
                    yield break;
                }
            }

            yield return new Engine.WaitForSeconds(delay);
        }
    }

    private static IEnumerator Until(Func<bool> predicate)
    {
        while (!predicate())
        {
            yield return null;
        }
    }
}
