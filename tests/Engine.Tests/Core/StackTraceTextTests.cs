/*
 * Compares the stack text the engine captures with what System.Diagnostics.StackTrace prints for
 * the same stack. Run, or a look-alike case, reaches a logging method through some call shape;
 * that method takes both texts in the same frame and Record adds the pair to _seen. The pairs are
 * compared only at the end, on the test's own thread. _direct picks the path: null logs a warning
 * and reads the trace from the message event, otherwise StackTraceText is called directly. Log
 * settings and the event are process-wide, so the constructor sets them up and Dispose puts back
 * the trace mode and the handler.
 */
using System.Collections;
using System.Diagnostics;
using System.Linq.Expressions;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Engine.Tests.Core;

/// <summary>
/// A warning's stack trace is the text the runtime gives for the same stack, whatever shape the stack has and
/// however often (or rarely) that stack logged before.
/// </summary>
public sealed class StackTraceTextTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this still reads the mode the test is
    /// about to replace.
    /// </summary>
    private readonly StackTraceMode _before = EngineLog.GetStackTraceMode(LogType.Warning);
    /// <summary>
    /// Filled from several threads in some cases, hence the lock in Record. Collecting the pairs
    /// also keeps a mismatch from being thrown on a worker thread, away from the test.
    /// </summary>
    private readonly List<(string Logged, string Expected)> _seen = [];
    /// <summary>
    /// Handed from OnMessage to Record(string), which empties it again.
    /// </summary>
    private string? _logged;

    // Null: through the console; otherwise straight through the capture, recognising stacks by method handles when true.
    private bool? _direct;

    public StackTraceTextTests()
    {
        EngineLog.WriteToStandardOutput = false;
        EngineLog.Enabled = true;
        EngineLog.SetStackTraceMode(LogType.Warning, StackTraceMode.ScriptOnly);
        EngineLog.MessageReceived += OnMessage;
    }

    public void Dispose()
    {
        // The event is static and would otherwise go on calling this instance, and keep it alive,
        // after the test.
        EngineLog.MessageReceived -= OnMessage;
        EngineLog.SetStackTraceMode(LogType.Warning, _before);
    }

    public static TheoryData<string> Shapes => new(["direct", "nested", "two sites", "generic over a class", "generic over a struct", "iterator", "lambda", "async continuation", "other thread", "dynamic method"]);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Warning_AnyCallShape_TraceIsTheRuntimesTextOfThatStack(string shape) => RunAll(shape);

    // The stack is recognised from method handles where the runtime offers them, else from the full trace: both give one text.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Capture_EitherWayOfRecognisingTheStack_TextIsTheRuntimes(string shape)
    {
        // _seen is not cleared between the two passes, so the second round of asserts covers the
        // pairs of both.
        _direct = false;
        RunAll(shape);
        _direct = true;
        RunAll(shape);
    }

    public static TheoryData<string, bool> LookAlikes => new()
    {
        { "one site, other skips", true }, { "one site, other skips", false },
        { "threads at once", true }, { "threads at once", false },
        { "generic over an unloaded type", true }, { "generic over an unloaded type", false },
    };

    // Stacks whose frames' method handles could be taken for one another's.
    [Theory]
    [MemberData(nameof(LookAlikes))]
    public void Capture_StacksThatLookAlike_TextIsTheRuntimes(string shape, bool byHandles)
    {
        _direct = byHandles;
        switch (shape)
        {
            case "one site, other skips":
                for (var i = 0; i < 3; i++)
                {
                    // One call site with changing and repeated skips: a text remembered for one
                    // skip would turn up as a mismatch under another.
                    foreach (var skip in (int[])[0, 1, 2, 1, 0, 0])
                    {
                        LogSkipping(skip);
                    }
                }

                break;
            case "threads at once":
                // Eight threads make 200 captures each at depths 0 to 4. The start is shifted by
                // the thread's number, so different threads tend to hold different depths at the
                // same time.
                var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
                {
                    for (var i = 0; i < 200; i++)
                    {
                        Recurse((t + i) % 5);
                    }
                })).ToList();
                threads.ForEach(t => t.Start());
                // The joins must finish before _seen is read below, and the timeout turns a hang
                // into a failure.
                Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(30))));
                break;
            case "generic over an unloaded type":
                // Each round's instantiation lives and dies with its collectible type argument; a later one may be
                // given the same handle while its text is the other class's.
                for (var round = 0; round < 8; round++)
                {
                    var unloaded = RunOverCollectibleType(round);
                    // Unloading a collectible assembly can take several collections, so this tries
                    // up to 20 times and stops as soon as the assembly is gone.
                    for (var i = 0; i < 20 && unloaded.IsAlive; i++)
                    {
                        GC.Collect();
                        GC.WaitForPendingFinalizers();
                    }
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, null);
        }

        Assert.NotEmpty(_seen);
        Assert.All(_seen, s => Assert.Equal(s.Expected, s.Logged));
    }

    private void RunAll(string shape)
    {
        // The first run meets the stack as new and the second as a repeat; the later ones return
        // to it after other stacks came in between.
        Run(shape);
        Run(shape);

        // Enough other stacks (other depths) that the first one is no longer among the latest seen.
        for (var depth = 1; depth <= 12; depth++)
        {
            Recurse(depth);
        }

        Run(shape);
        Run("nested");
        Run(shape);

        // Assert.All passes on an empty list, so this makes sure that something was recorded.
        Assert.NotEmpty(_seen);
        Assert.All(_seen, s => Assert.Equal(s.Expected, s.Logged));
    }

    private void OnMessage(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Warning)
        {
            _logged = stackTrace;
        }
    }

    private void Run(string shape)
    {
        switch (shape)
        {
            case "direct":
                LogHere();
                break;
            case "nested":
                Outer();
                break;
            case "two sites":
                TwoSites();
                break;
            case "generic over a class":
                Generic<string>();
                break;
            case "generic over a struct":
                Generic<int>();
                break;
            case "iterator":
                var steps = Steps();
                // The iterator logs during its second MoveNext, so the body's frame is a method of
                // the generated iterator class.
                while (steps.MoveNext())
                {
                }

                break;
            case "lambda":
                // Capturing this local gives the lambda a closure class of its own. The count is
                // never negative, so the lambda always logs.
                var count = _seen.Count;
                Action log = () =>
                {
                    if (count >= 0)
                    {
                        LogHere();
                    }
                };
                log();
                break;
            case "async continuation":
                // Blocks until the continuation has logged, so the pair is recorded before Run
                // returns.
                Task.Run(AfterAwaitAsync).GetAwaiter().GetResult();
                break;
            case "dynamic method":
                // A compiled expression runs as a dynamic method: a frame the trace leaves out.
                Expression.Lambda<Action>(Expression.Call(Expression.Constant(this), typeof(StackTraceTextTests).GetMethod(nameof(LogHere), BindingFlags.NonPublic | BindingFlags.Instance)!)).Compile()();
                break;
            case "other thread":
                // LogHere is the thread's entry point, so the stack has none of the test's other
                // methods below it.
                var thread = new Thread(LogHere);
                thread.Start();
                Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, null);
        }
    }

    /// <summary>
    /// An inlined method has no frame of its own, which would change the shape under test; the
    /// other helpers carry the attribute for the same reason.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LogHere()
    {
        // Taken without file information, so the text holds no line numbers and is the same for
        // any line of this method. Both captures use a skip of 0 and so start at this frame.
        var expected = new StackTrace(0, false).ToString();
        if (_direct is { } byHandles)
        {
            Record(StackTraceText.Capture(0, byHandles), expected);
            return;
        }

        EngineLog.Warning("here");
        Record(expected);
    }

    /// <summary>
    /// Both texts are taken while the arguments are evaluated, before Record is on the stack, so
    /// the same skip counts from the same frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LogSkipping(int skip) => Record(StackTraceText.Capture(skip, _direct ?? true), new StackTrace(skip, false).ToString());

    private void Record(string expected)
    {
        Record(_logged, expected);
        // Emptied so that a warning that raises no message shows up as "(nothing logged)" and not
        // as the text of the one before.
        _logged = null;
    }

    private void Record(string? logged, string expected)
    {
        lock (_seen)
        {
            _seen.Add((logged ?? "(nothing logged)", expected));
        }
    }

    /// <summary>
    /// Only a weak reference leaves this method. Its locals hold the assembly, the type and the
    /// runner, and keeping it out of line lets them die with its frame, so that the caller's
    /// collections can unload the assembly.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference RunOverCollectibleType(int round)
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Collectible" + round), AssemblyBuilderAccess.RunAndCollect);
        var type = assembly.DefineDynamicModule("m").DefineType("S", TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.SequentialLayout, typeof(ValueType)).CreateType();
        // Even rounds use RunA and odd rounds RunB, so a text wrongly kept from the previous round
        // names the other class and fails the comparison.
        var runner = (Runner)Activator.CreateInstance((round % 2 == 0 ? typeof(RunA<>) : typeof(RunB<>)).MakeGenericType(type))!;
        Drive(runner);
        return new WeakReference(assembly);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Drive(Runner runner) => runner.Run(this);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Outer() => Middle();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Middle() => LogHere();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Recurse(int depth)
    {
        // Depth n puts n + 1 frames of this method above the caller, so each depth is a different
        // stack made of one repeated method.
        if (depth == 0)
        {
            LogHere();
            return;
        }

        Recurse(depth - 1);
    }

    // One method, two places: equal frames, different offsets.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void TwoSites()
    {
        var first = new StackTrace(0, false).ToString();
        EngineLog.Warning("first");
        Record(first);
        var second = new StackTrace(0, false).ToString();
        EngineLog.Warning("second");
        Record(second);
    }

    /// <summary>
    /// The runtime shares one compiled body between class type arguments such as string, while a
    /// struct such as int gets its own.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Generic<T>() => LogHere();

    private IEnumerator Steps()
    {
        yield return null;
        LogHere();
        yield return null;
    }

    private async Task AfterAwaitAsync()
    {
        // Yield never completes at once, so the logging runs in a continuation and not in the
        // first, synchronous part of the method.
        await Task.Yield();
        LogHere();
    }

    /// <summary>
    /// A base without a type parameter lets Drive call an instance whose type argument exists only
    /// at run time.
    /// </summary>
    private abstract class Runner
    {
        public abstract void Run(StackTraceTextTests test);
    }

    private sealed class RunA<T> : Runner
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public override void Run(StackTraceTextTests test) => test.LogHere();
    }

    private sealed class RunB<T> : Runner
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public override void Run(StackTraceTextTests test) => test.LogHere();
    }
}
