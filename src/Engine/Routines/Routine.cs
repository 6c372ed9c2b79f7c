using System.Collections;

namespace Engine;

/// <summary>
/// A running routine hosted on a component; also a value other routines may yield to wait for its end.
/// Nested IEnumerators run inside it. Ended early (stopped, host deactivated or destroyed) its iterators are
/// disposed, so their finally blocks run. Main thread only.
/// </summary>
public sealed class Routine : YieldInstruction
{
    // The routine's own iterator, and the nested ones above it, made only when a routine nests: most never do.
    private IEnumerator? _body;
    private List<IEnumerator>? _nested;
    private Wait _wait;
    private int _readyFrame;
    private double _until;
    private Func<bool>? _predicate;
    private bool _whileMode;
    private Routine? _waitRoutine;
    private AsyncOperation? _waitOperation;
    private bool _inStep;

    internal Routine(Component host, IEnumerator body, string? methodName)
    {
        Host = host;
        MethodName = methodName;
        _body = body;
    }

    private enum Wait
    {
        Frame,
        Scaled,
        Realtime,
        EndOfFrame,
        Predicate,
        Routine,
        Operation,
    }

    /// <summary>The component hosting the routine.</summary>
    public Component Host { get; }

    /// <summary>The method name when started by name.</summary>
    public string? MethodName { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal bool WaitsForEndOfFrame => _wait == Wait.EndOfFrame;

    /// <summary>Ends the routine; its iterators are disposed (at once, or when the current step returns).</summary>
    internal void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Host.DetachRoutine(this);
        if (!_inStep)
        {
            DisposeAll();
        }
    }

    /// <summary>True when the routine should resume in the regular routine phase.</summary>
    internal bool IsReady(int frame)
    {
        switch (_wait)
        {
            case Wait.Frame:
                return frame >= _readyFrame;
            case Wait.Scaled:
                return frame >= _readyFrame && Time.ScaledTimeExact >= _until;
            case Wait.Realtime:
                return frame >= _readyFrame && Time.RealtimeSinceStartup >= _until;
            case Wait.Predicate:
                if (frame < _readyFrame)
                {
                    return false;
                }

                try
                {
                    return _predicate!() != _whileMode;
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                    Stop();
                    return false;
                }

            case Wait.Routine:
                return _waitRoutine!.IsDone;
            case Wait.Operation:
                return frame >= _readyFrame && _waitOperation!.IsDone;
            default:
                return false;
        }
    }

    internal bool IsReadyAtEndOfFrame(int frame) => _wait == Wait.EndOfFrame && frame >= _readyFrame;

    /// <summary>Runs the routine to its next wait; nested enumerators start at once.</summary>
    internal void Step()
    {
        while (!IsDone)
        {
            var top = _nested is { Count: > 0 } nested ? nested[^1] : _body!;
            bool more;
            _inStep = true;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _inStep = false;
                EngineLog.Exception(e);
                Stop();
                DisposeAll();
                return;
            }

            _inStep = false;
            if (IsDone)
            {
                DisposeAll();
                return;
            }

            if (!more)
            {
                Pop();
                DisposeQuietly(top);
                if (_body is null)
                {
                    Stop();
                    return;
                }

                continue;
            }

            if (SetWait(top.Current))
            {
                return;
            }
        }
    }

    private bool SetWait(object? value)
    {
        var frame = Time.FrameCount;
        _readyFrame = frame + 1;
        _predicate = null;
        _waitRoutine = null;
        _waitOperation = null;
        switch (value)
        {
            case null:
                _wait = Wait.Frame;
                return true;
            case WaitForSeconds w:
                _wait = Wait.Scaled;
                _until = Time.ScaledTimeExact + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                _wait = Wait.Realtime;
                _until = Time.RealtimeSinceStartup + r.Seconds;
                return true;
            case WaitForEndOfFrame:
                _wait = Wait.EndOfFrame;
                _readyFrame = Time.InEndOfFrame ? frame + 1 : frame;
                return true;
            case WaitUntil u:
                _wait = Wait.Predicate;
                _predicate = u.Predicate;
                _whileMode = false;
                return true;
            case WaitWhile ww:
                _wait = Wait.Predicate;
                _predicate = ww.Predicate;
                _whileMode = true;
                return true;
            case Routine other:
                _wait = Wait.Routine;
                _waitRoutine = other;
                return true;
            case AsyncOperation op:
                _wait = Wait.Operation;
                _waitOperation = op;
                return true;
            case IEnumerator nested:
                (_nested ??= []).Add(nested);
                return false;
            default:
                _wait = Wait.Frame;
                return true;
        }
    }

    private void Pop()
    {
        if (_nested is { Count: > 0 } nested)
        {
            nested.RemoveAt(nested.Count - 1);
        }
        else
        {
            _body = null;
        }
    }

    private void DisposeAll()
    {
        if (_nested is { } nested)
        {
            for (var i = nested.Count - 1; i >= 0; i--)
            {
                DisposeQuietly(nested[i]);
            }

            nested.Clear();
        }

        if (_body is { } body)
        {
            _body = null;
            DisposeQuietly(body);
        }
    }

    private static void DisposeQuietly(IEnumerator e)
    {
        if (e is IDisposable d)
        {
            try
            {
                d.Dispose();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }
}
