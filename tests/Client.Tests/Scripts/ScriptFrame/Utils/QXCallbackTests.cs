/*
 * Checks how QXCallback wraps delegates: one-shot closures, closures with bound arguments, and
 * calls whose exceptions end up in the log. Outcomes are read from local counters and lists or
 * from EngineLog.Captured(), so the constructor and Dispose reset Diagnostic, whose state is
 * static and outlasts a single test. A delegate made by a Create method is invoked at once by the
 * second pair of parentheses.
 */
using Engine;
using zmhotfix.ScriptFrame.Utility;
using ZORuvav;

namespace Client.Tests.ScriptFrame;

[Collection("Diagnostic")]
public sealed class QXCallbackTests : IDisposable
{
    public QXCallbackTests()
    {
        Diagnostic.ResetForTests();
        Diagnostic.Shutdown();
    }

    public void Dispose() => Diagnostic.ResetForTests();

    [Fact]
    public void CreateClosuresForOneCall_CalledThrice_RunsOnce()
    {
        var runs = 0;
        var once = QXCallback.CreateClosuresForOneCall(() => runs++);

        once();
        once();
        once();

        Assert.Equal(1, runs);
        QXCallback.CreateClosuresForOneCall(null)();
    }

    [Fact]
    public void CallActionWithTryCatch_Throws_LogsOneErrorAndReturns()
    {
        // The token marks this test's own lines, so the count of two ignores errors captured from
        // elsewhere. The null call can't carry it and is found by the NullReferenceException
        // message instead.
        var token = Guid.NewGuid().ToString("N");
        QXCallback.CallActionWithTryCatch(() => throw new InvalidOperationException("cb failed " + token));
        QXCallback.CallActionWithTryCatch<int>(_ => throw new InvalidOperationException("typed failed " + token), 3);
        QXCallback.CallActionWithTryCatch(null);

        var errors = EngineLog.Captured().Where(e => e.Type == LogType.Error && e.Message.Contains(token, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("]: [CallActionWithTryCatch] Error:cb failed " + token + "\nStackTrace:\n", errors[0].Message, StringComparison.Ordinal);
        Assert.Contains("]: [CallActionWithTryCatch] Error:typed failed " + token, errors[1].Message, StringComparison.Ordinal);
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.Contains("[CallActionWithTryCatch] Error:" + new NullReferenceException().Message, StringComparison.Ordinal));
    }

    [Fact]
    public void CreateClosures_BoundValues_PassedAtCall()
    {
        // Boxed results keep their types, so 1 + 2 must arrive as int 3 and 5L * 6L as long 30.
        // CreateActionVoid(null) adds nothing, whereas a null FunInt throws.
        var seen = new List<object>();

        QXCallback.CreateClosures(1, 2, (a, b) => seen.Add(a + b))();
        QXCallback.CreateClosures(5L, 6L, (a, b) => seen.Add(a * b))();
        QXCallback.CreateClosures("t", s => seen.Add(s))();
        QXCallback.CreateClosures(1.5f, f => seen.Add(f))();
        QXCallback.CreateActionVoid(null)();
        QXCallback.CreateAction(o => seen.Add(o))("o");

        Assert.Equal(new object[] { 3, 30L, "t", 1.5f, "o" }, seen);
        Assert.Throws<NullReferenceException>(() => QXCallback.CreateClosures(1, (QXCallback.FunInt)null!)());
    }
}
