/*
 * Runs posted actions one at a time on a single background thread fed by a blocking queue. Post
 * counts a job before queueing it and Run counts it off afterwards; the idle event is set while
 * that count is zero, which is what WaitIdle waits for. Dispose closes the queue, so nothing can
 * be posted after it.
 */
using System.Collections.Concurrent;
using Engine.Java;

namespace DeviceSim.ProxyLibrary;

/// <summary>The library's own thread: listener reports run here, one after another, in the order posted.</summary>
internal sealed class LibraryThread : IDisposable
{
    private readonly BlockingCollection<Action> _jobs = [];
    private readonly Thread _thread;
    private readonly object _idleLock = new();
    private readonly ManualResetEventSlim _idle = new(true);
    private int _pending;

    public LibraryThread(Action<Exception> onFailure)
    {
        _thread = new Thread(() => Run(onFailure)) { IsBackground = true, Name = "proxy-library" };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public void Post(Action job)
    {
        // Counted before queueing; otherwise the thread could finish the job before it was
        // counted, and the count would drop below zero.
        lock (_idleLock)
        {
            _pending++;
            _idle.Reset();
        }

        _jobs.Add(job);
    }

    /// <summary>Waits until every posted job has run; false when the time ran out first.</summary>
    public bool WaitIdle(TimeSpan timeout) => _idle.Wait(timeout);

    public void Dispose()
    {
        // Jobs already queued still run after this; the loop ends once the queue is empty, and the
        // join waits at most five seconds for that.
        _jobs.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
        _jobs.Dispose();
        _idle.Dispose();
    }

    private void Run(Action<Exception> onFailure)
    {
        foreach (var job in _jobs.GetConsumingEnumerable())
        {
            try
            {
                // Checked for each job because a runtime may be registered after the thread has
                // started. A failed attach goes to onFailure and the job is skipped.
                if (JavaRuntime.IsAvailable)
                {
                    JavaVM.AttachCurrentThread();
                }

                job();
            }
#pragma warning disable CA1031 // a failing listener must not end the library thread
            catch (Exception e)
#pragma warning restore CA1031
            {
                onFailure(e);
            }
            finally
            {
                // Failed jobs are counted off too, and only after onFailure returns, so WaitIdle
                // does not report idle before the failure is handled. The shared lock keeps Set
                // from overtaking the Reset of a concurrent Post.
                lock (_idleLock)
                {
                    if (--_pending == 0)
                    {
                        _idle.Set();
                    }
                }
            }
        }

        JavaVM.DetachCurrentThread();
    }
}
