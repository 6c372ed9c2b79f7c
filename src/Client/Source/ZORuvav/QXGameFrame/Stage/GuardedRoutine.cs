using System.Collections;

namespace ZORuvav;

/// <summary>
/// Runs a routine with its nested routines flattened, so that an exception anywhere in it, or its owner
/// going away, ends it at a point where the caller still gets control back. Main thread only.
/// </summary>
internal static class GuardedRoutine
{
    /// <summary>
    /// Steps <paramref name="body"/> (nested iterators and framework routines run to their end in place; other
    /// wait values go to the engine). Ends early, without a call, once <paramref name="alive"/> answers false,
    /// and after <paramref name="onError"/> when a step throws.
    /// </summary>
    public static IEnumerator Run(IEnumerator body, Func<bool> alive, Action<Exception> onError)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(body);
        while (stack.Count > 0)
        {
            if (!alive())
            {
                yield break;
            }

            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                onError(e);
                yield break;
            }

            if (!moved)
            {
                stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    break;
                case Coroutine routine:
                    stack.Push(routine.EnumerableRun());
                    break;
                default:
                    yield return top.Current;
                    break;
            }
        }
    }
}
