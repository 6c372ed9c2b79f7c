using System.Collections;

namespace ZORuvav;

/// <summary>
/// A stack of nested iterators run as one routine: a yielded iterator or <see cref="Coroutine"/> runs to its
/// end before the yielding one continues. Stepped by hand with <see cref="Run"/> or handed to the engine
/// through <see cref="EnumerableRun"/>. An iterator's exception passes to whoever steps. Main thread only.
/// </summary>
public class Coroutine
{
#pragma warning disable CA1051, IDE1006 // Fields of the routine as the script layer sees them.
    protected readonly Stack<IEnumerator?> enumerators = new();

    /// <summary>Kept with the routine for its owner; no step calls it.</summary>
    public readonly EventHandler<CoroutineExceptionEventArgs>? exceptionHandler;
#pragma warning restore CA1051, IDE1006

    public Coroutine(IEnumerator? iterator, EventHandler<CoroutineExceptionEventArgs>? exceptionHandler = null)
    {
        enumerators.Push(iterator);
        this.exceptionHandler = exceptionHandler;
    }

    /// <summary>True once the stack is empty or its top is null.</summary>
    public bool IsFinished { get; protected set; }

    /// <summary>While true neither kind of stepping advances; an engine-driven routine ends at its next step.</summary>
    public bool IsSuspended { get; set; }

    /// <summary>A slot for the owner; no step fills it.</summary>
    public Exception? LastException { get; set; }

    /// <summary>A routine for <paramref name="iterator"/> that runs only when stepped; null for a null iterator.</summary>
    public static Coroutine? StartCoroutine(IEnumerator? iterator, EventHandler<CoroutineExceptionEventArgs>? exceptionHandler = null) =>
        iterator is null ? null : new Coroutine(iterator, exceptionHandler);

    /// <summary>Waits whole frames until the scaled frame times add up to <paramref name="seconds"/>; ends at once for 0 or less.</summary>
    public static IEnumerator WaitForSeconds(float seconds)
    {
        if (seconds <= 0)
        {
            yield break;
        }

        yield return null;
        seconds -= Engine.Time.DeltaTime;
        while (seconds > 0)
        {
            yield return null;
            seconds -= Engine.Time.DeltaTime;
        }
    }

    /// <summary>Yields one frame <paramref name="frames"/> times.</summary>
    public static IEnumerator WaitForNumberOfFrames(uint frames)
    {
        for (uint i = 0; i < frames; i++)
        {
            yield return null;
        }
    }

    /// <summary>One step by hand: runs until a yielded null or the end; other wait values are passed over.</summary>
    public virtual void Run()
    {
        while (!IsFinished)
        {
            if (IsSuspended)
            {
                return;
            }

            var top = enumerators.Count == 0 ? null : enumerators.Peek();
            if (top is null)
            {
                IsFinished = true;
                return;
            }

            if (!top.MoveNext())
            {
                enumerators.Pop();
                if (enumerators.Count == 0)
                {
                    IsFinished = true;
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    enumerators.Push(nested);
                    break;
                case Coroutine routine:
                    enumerators.Push(routine.EnumerableRun());
                    break;
                case null:
                    return;
            }
        }
    }

    /// <summary>Calls <see cref="Run"/> until finished; never returns for an endless or suspended routine.</summary>
    public virtual void RunUntilIsFinished()
    {
        while (!IsFinished)
        {
            Run();
        }
    }

    /// <summary>The routine as one iterator for the engine: a yielded null waits a frame, other wait values go to the engine.</summary>
    public virtual IEnumerator EnumerableRun()
    {
        while (true)
        {
            if (IsFinished || IsSuspended)
            {
                yield break;
            }

            var top = enumerators.Count == 0 ? null : enumerators.Peek();
            if (top is null)
            {
                IsFinished = true;
                continue;
            }

            if (!top.MoveNext())
            {
                enumerators.Pop();
                if (enumerators.Count == 0)
                {
                    IsFinished = true;
                }

                continue;
            }

            var value = top.Current;
            if (value is IEnumerator nested)
            {
                enumerators.Push(nested);
                continue;
            }

            if (value is Coroutine routine)
            {
                enumerators.Push(routine.EnumerableRun());
                continue;
            }

            yield return value;
        }
    }
}
