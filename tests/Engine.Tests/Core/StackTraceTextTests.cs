using System.Collections;
using System.Diagnostics;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Tests.Core;

/// <summary>
/// A warning's stack trace is the text the runtime gives for the same stack, whatever shape the stack has and
/// however often (or rarely) that stack logged before.
/// </summary>
public sealed class StackTraceTextTests : IDisposable
{
    private readonly StackTraceMode _before = EngineLog.GetStackTraceMode(LogType.Warning);
    private readonly List<(string Logged, string Expected)> _seen = [];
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
        _direct = false;
        RunAll(shape);
        _direct = true;
        RunAll(shape);
    }

    private void RunAll(string shape)
    {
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
                while (steps.MoveNext())
                {
                }

                break;
            case "lambda":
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
                Task.Run(AfterAwaitAsync).GetAwaiter().GetResult();
                break;
            case "dynamic method":
                // A compiled expression runs as a dynamic method: a frame the trace leaves out.
                Expression.Lambda<Action>(Expression.Call(Expression.Constant(this), typeof(StackTraceTextTests).GetMethod(nameof(LogHere), BindingFlags.NonPublic | BindingFlags.Instance)!)).Compile()();
                break;
            case "other thread":
                var thread = new Thread(LogHere);
                thread.Start();
                Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, null);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LogHere()
    {
        var expected = new StackTrace(0, false).ToString();
        if (_direct is { } byHandles)
        {
            _logged = StackTraceText.Capture(0, byHandles);
        }
        else
        {
            EngineLog.Warning("here");
        }

        Record(expected);
    }

    private void Record(string expected)
    {
        lock (_seen)
        {
            _seen.Add((_logged ?? "(nothing logged)", expected));
            _logged = null;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Outer() => Middle();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Middle() => LogHere();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Recurse(int depth)
    {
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
        await Task.Yield();
        LogHere();
    }
}
