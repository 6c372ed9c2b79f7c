using System.Collections;
using Engine;

namespace ZORuvav;

/// <summary>
/// A stage's queue of pop-ups opened one after another: each opens one frame after the previous one was
/// disposed; the completion callback runs once the queue has drained. While <see cref="DelayShow"/> is set,
/// pushes wait in a second queue. Main thread only.
/// </summary>
public class PopLayoutStackMgr : Component
{
    private readonly Queue<Func<PopLayout?>> _popLayoutQueue = new();
    private readonly Queue<Func<PopLayout?>> _delayedPopLayoutQueue = new();
    private Action? _callBack;
    private bool _showing;
    private bool _wait_showing;
    private Action? _delayedCallBack;
    private bool _delayShow;

    /// <summary>True while a pop-up opened from the queue is alive.</summary>
    public bool IsShowing => _showing;

    /// <summary>The length of the live queue.</summary>
    public int StackCount => _popLayoutQueue.Count;

    /// <summary>Holds pushes back while set; clearing it moves them, in order, to the live queue.</summary>
    public bool DelayShow
    {
        get => _delayShow;
        set
        {
            _delayShow = value;
            if (value)
            {
                return;
            }

            var moved = _delayedPopLayoutQueue.Count > 0;
            while (_delayedPopLayoutQueue.Count > 0)
            {
                _popLayoutQueue.Enqueue(_delayedPopLayoutQueue.Dequeue());
            }

            _callBack += _delayedCallBack;
            _delayedCallBack = null;
            if (moved)
            {
                ReqOpen();
            }
        }
    }

    /// <summary>Queues a pop-up factory; <paramref name="callBack"/> joins the completion callback.</summary>
    public void PushPopLayout(Func<PopLayout?> func, Action? callBack)
    {
        ArgumentNullException.ThrowIfNull(func);
        if (_delayShow)
        {
            _delayedPopLayoutQueue.Enqueue(func);
            if (callBack is not null)
            {
                _delayedCallBack += callBack;
            }

            Diagnostic.Log("push a delay PopLayout: " + _delayedPopLayoutQueue.Count);
            return;
        }

        _callBack += callBack;
        _popLayoutQueue.Enqueue(func);
        Diagnostic.Log("push a new PopLayout: " + _popLayoutQueue.Count);
        ReqOpen();
    }

    /// <summary>Queues a factory that makes and shows a new T.</summary>
    public void PushPopLayout<T>(Action? callBack)
        where T : PopLayout, new()
    {
        PushPopLayout(Factory<T>.Make, callBack);
        ReqOpen();
    }

    /// <summary>Schedules the next opening for the next frame unless one is scheduled or showing, or the queue is empty.</summary>
    public void ReqOpen()
    {
        if (_wait_showing || _showing || _popLayoutQueue.Count == 0)
        {
            return;
        }

        _wait_showing = true;
        StartRoutine(DoOpen());
    }

    /// <summary>The opened pop-up was disposed: open the next one or finish.</summary>
    public void OnDisposeCallback()
    {
        _showing = false;
        NextOrFinish();
    }

    /// <summary>Runs the completion callback once (it is cleared first).</summary>
    public void DoCallback()
    {
        var cb = _callBack;
        if (cb is not null)
        {
            _callBack = null;
            cb();
        }
    }

    /// <summary>Empties the live queue and forgets its callback and states; held-back entries stay.</summary>
    public void Clear()
    {
        _popLayoutQueue.Clear();
        _callBack = null;
        _showing = false;
        _wait_showing = false;
    }

    /// <summary>After a frame, runs the next factory; a missing or already disposed pop-up moves the queue on.</summary>
    public IEnumerator DoOpen()
    {
        yield return null;
        _wait_showing = false;
        if (_popLayoutQueue.Count == 0)
        {
            NextOrFinish();
            yield break;
        }

        var pop = _popLayoutQueue.Dequeue()();
        if (pop is not null && !pop.IsDisposed)
        {
            pop.DisposeCallback += OnDisposeCallback;
            _showing = true;
            Diagnostic.Log("pop a new PopLayout: " + _popLayoutQueue.Count);
            yield break;
        }

        NextOrFinish();
    }

    private void NextOrFinish()
    {
        if (_popLayoutQueue.Count == 0)
        {
            DoCallback();
        }
        else
        {
            ReqOpen();
        }
    }

    private static class Factory<T>
        where T : PopLayout, new()
    {
        public static readonly Func<PopLayout?> Make = () =>
        {
            var pop = new T();
            pop.show();
            return pop;
        };
    }
}
