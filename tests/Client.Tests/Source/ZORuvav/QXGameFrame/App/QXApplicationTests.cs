/*
 * Tests how the application object quits, what it records when created and which manager types it
 * accepts. The quit hooks and the engine's quit state are static, and the fixture clears them
 * around each test, so a case starts with no hook set and no quit requested.
 */
using Engine;
using ZORuvav;

namespace Client.Tests.App;

[Collection("Diagnostic")]
public sealed class QXApplicationTests : AppFixture
{
    /// <summary>
    /// The callback notes the engine's quit flag as it runs, and False proves it comes before the
    /// engine quit. A QuitHandle replaces that quit, so the flag stays unset and the exit code 0.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Quit_Callbacks_LogsRunsTheExitCallbackThenTheHandleOrTheEngineQuit(bool exitCallback, bool quitHandle)
    {
        var journal = new List<string>();
        if (exitCallback)
        {
            QXApplication.OnApplicationExitCB = () => journal.Add("exit, engine quit " + Application.IsQuitRequested);
        }

        if (quitHandle)
        {
            QXApplication.QuitHandle = code => journal.Add("handle " + code);
        }

        QXApplication.Quit(10001);

        var expected = new List<string>();
        if (exitCallback)
        {
            expected.Add("exit, engine quit False");
        }

        if (quitHandle)
        {
            expected.Add("handle 10001");
        }

        Assert.Equal(expected, journal);
        Assert.Equal(!quitHandle, Application.IsQuitRequested);
        Assert.Equal(quitHandle ? 0 : 10001, Application.ExitCode);
        Assert.Equal(
            exitCallback ? ["QXApplication.ForceExit:10001", "TessaryApplication Confirm_Quit"] : ["QXApplication.ForceExit:10001"],
            Seen("QXApplication.ForceExit:10001", "TessaryApplication Confirm_Quit"));
    }

    /// <summary>
    /// With the clock at 2.5 s, StartupTime is the current UTC time in milliseconds less 2500. The
    /// fixture leaves the frame rate at -1, so the 30 comes from creating the component.
    /// </summary>
    [Fact]
    public void OnCreated_Engine_RecordsTheStartAndTheMainThread()
    {
        Host.AdvanceClock(2.5);
        EngineSeams.RealtimeSinceStartup = () => Time.RealtimeSinceStartup;

        new SceneObject("App").AddComponent<QXApplication>();

        var utcMs = EngineSeams.UtcNow().Ticks / TimeSpan.TicksPerMillisecond;
        Assert.Equal(utcMs - 2500, QXApplication.StartupTime);
        Assert.Equal(2.5f, QXApplication.realtimeSinceStartup);
        Assert.True(QXApplication.IsMainThread());
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal(30, EngineSeams.TargetFrameRate());
    }

    [Fact]
    public void CreateSystemManager_NotASystemManager_Throws()
    {
        var application = new SceneObject("App").AddComponent<QXApplication>();

        Assert.Throws<ArgumentException>(() => application.CreateSystemManager(typeof(EventManager)));
        Assert.Null(application.getSystemManager());
    }
}
