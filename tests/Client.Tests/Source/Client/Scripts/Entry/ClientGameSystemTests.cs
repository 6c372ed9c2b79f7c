/*
 * Starts the client through AppFixture and checks how ClientGameSystem handles focus and pause
 * notices, console lines and a restart. The constructor waits until the system is initialized and
 * then clears the captured log, so startup lines don't count in later asserts. Lines written with
 * EngineLog.Write come back through the callback set by SetExceptionCallbackLog into _reports,
 * while a restart runs through the pop manager's dialog to QXApplication.QuitHandle.
 */
using Client.Tests.App;
using Engine;
using RORariduv;
using ZORuvav;

namespace Client.Tests.Entry;

[Collection("Diagnostic")]
public sealed class ClientGameSystemTests : AppFixture
{
    private readonly ClientGameSystem _system;
    private readonly List<(string Text, string Kind)> _reports = [];

    public ClientGameSystemTests()
    {
        Boot();
        _system = ClientGameSystem.Instance!;
        Assert.True(RunUntilStarted(() => _system.initialized));
        EngineLog.ClearCaptured();
    }

    [Theory]
    [InlineData(true, false, "OnApplicationFocus hasFocus=False")]
    [InlineData(true, true, "OnApplicationFocus hasFocus=True")]
    [InlineData(false, true, "OnApplicationPause pauseStatus=True")]
    [InlineData(false, false, "OnApplicationPause pauseStatus=False")]
    public void Notification_Injected_LogsThenRunsTheCallback(bool focus, bool value, string line)
    {
        // The engine reports changes only: the app starts focused and not paused.
        if (value == focus)
        {
            Notify(focus, !value);
            EngineLog.ClearCaptured();
        }

        // Each callback notes how often the line is in the log at the moment it runs. The expected
        // "logged 1" therefore proves the order: log first, callback second.
        var seen = new List<string>();
        _system.OnApplicationFocusCallback = v => seen.Add("focus " + v + " logged " + Count(line));
        _system.OnApplicationPauseCallback = v => seen.Add("pause " + v + " logged " + Count(line));

        Notify(focus, value);

        Assert.Equal(1, Count(line));
        Assert.Equal([(focus ? "focus " : "pause ") + value + " logged 1"], seen);
    }

    [Theory]
    [InlineData(LogType.Error, "LogTypeError")]
    [InlineData(LogType.Warning, "LogTypeWarning")]
    [InlineData(LogType.Log, "LogTypeLog")]
    public void HandleLog_ConsoleLine_ReachesTheCallbackWithItsKind(LogType type, string kind)
    {
        _system.SetExceptionCallbackLog((text, k) => _reports.Add((text, k)));

        EngineLog.Write(type, "probe", null);

        Assert.Equal([("probe", kind)], _reports);
    }

    /// <summary>
    /// One exception yields two reports: the system's own error line with kind LogTypeError, then
    /// the raw condition with the stack in the place of the kind.
    /// </summary>
    [Fact]
    public void HandleLog_Exception_LogsAnErrorAndHandsTheStackToTheCallback()
    {
        _system.SetExceptionCallbackLog((text, k) => _reports.Add((text, k)));

        EngineLog.Write(LogType.Exception, "boom", "at Probe()");

        // The error line is itself a console line, so the callback hears it first.
        Assert.Equal(2, _reports.Count);
        Assert.Equal("LogTypeError", _reports[0].Kind);
        Assert.EndsWith("Engine Exception condition=boom \n stackTrace=at Probe()", _reports[0].Text, StringComparison.Ordinal);
        Assert.Equal(("boom", "at Probe()"), _reports[1]);
    }

    /// <summary>
    /// Without a callback the exception still gets its error line, but it isn't kept for a callback
    /// set later. The Assert line is not passed to the callback.
    /// </summary>
    [Fact]
    public void HandleLog_AssertOrNoCallback_DoesNothing()
    {
        EngineLog.Write(LogType.Exception, "unreported", "at Probe()");
        _system.SetExceptionCallbackLog((text, k) => _reports.Add((text, k)));

        EngineLog.Write(LogType.Assert, "assert", null);

        Assert.Empty(_reports);
        Assert.Equal(1, EngineLog.Captured().Count(e => e.Message.Contains("Engine Exception condition=unreported", StringComparison.Ordinal)));
    }

    [Fact]
    public void OnDestroyed_System_StopsHandlingTheLog()
    {
        _system.SetExceptionCallbackLog((text, k) => _reports.Add((text, k)));

        EngineObject.DestroyImmediate(_system);
        EngineLog.Write(LogType.Warning, "after", null);

        Assert.Empty(_reports);
    }

    /// <summary>
    /// Runs one frame after the notice, so its handling is done before the caller asserts.
    /// </summary>
    private void Notify(bool focus, bool value)
    {
        if (focus)
        {
            Host.Loop.NotifyFocus(value);
        }
        else
        {
            Host.Loop.NotifyPause(value);
        }

        Host.Step();
    }

    /// <summary>
    /// The dialog isn't there right after Restart but one frame later, and it must be inited before
    /// its text is read. Confirming hands 10001 to QuitHandle exactly once; the handler is static,
    /// so the finally block clears it even when an assert fails.
    /// </summary>
    [Fact]
    public void Restart_Confirmed_ShowsTheModalSystemDialogThenQuitsWith10001()
    {
        var codes = new List<int>();
        QXApplication.QuitHandle = codes.Add;
        try
        {
            _system.Restart();
            Assert.Equal(0, _system.PopManager!.GetPoplayoutCount());
            Host.Step();

            var dialog = Assert.IsType<Dialog>(_system.PopManager.GetTopPopLayout());
            Assert.True(RunUntilStarted(() => dialog.IsInited));
            Assert.Same(_system.gameContext!.PopList, _system.PopManager.PopRoot);
            Assert.Equal((true, true, false, true), (dialog.mode, dialog.IsSystemDialog, dialog.isBlurBackGround, dialog.only_confirm));
            var content = dialog.template_SceneObject!.GetComponent<SceneObjectList>()!.Find<Engine.UI.Text>("content")!;
            Assert.Equal("Please restart the game", content.TextValue);

            dialog.confirm();

            Assert.Equal([10001], codes);
        }
        finally
        {
            QXApplication.QuitHandle = null;
        }
    }
}
