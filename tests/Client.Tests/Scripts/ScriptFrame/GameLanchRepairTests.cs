/*
 * Checks the repair download, which fetches one module by relative path, stores it below the
 * module folder and then shows a restart dialog. Each test first completes a normal launcher run,
 * then adds a system layer whose pop-up count and top dialog show the outcome.
 */
using Engine;
using ZORuvav;

namespace Client.Tests.ScriptFrame;

/// <summary>The script layer's repair download: the module is stored and a restart is asked for.</summary>
[Collection("Diagnostic")]
public sealed class GameLanchRepairTests : LauncherFixture, IDisposable
{
    private const string RepairPath = "hotfix/1.0.1/repair.dll";

    /// <summary>
    /// Set once a system manager exists, so that disposal resets the static state only for tests
    /// that made one.
    /// </summary>
    private bool _system;

    /// <summary>
    /// Implemented again on the interface, so disposal through it arrives here first; the base
    /// clean-up must therefore be called by hand.
    /// </summary>
    void IDisposable.Dispose()
    {
        if (_system)
        {
            SystemManager.ResetForTests();
        }

        base.Dispose();
    }

    [Fact]
    public void DownloadDll_ModuleFetched_StoredAndRestartDialogShown()
    {
        StartRun();
        var layer = SystemLayer();
        WriteServerFile(RepairPath, SignedModule());
        // Drops the requests of the start-up run, so the path check sees the repair's alone.
        Server.Records.Clear();

        GameLanch.DownloadDll(RepairPath, "ignored");
        RunUntil(() => layer.GetPoplayoutCount() > 0);

        Assert.True(File.Exists(StorageModuleFolder + RepairPath));
        Assert.Equal(["/" + RepairPath], RequestPaths);
        var dialog = Assert.IsType<Dialog>(layer.GetTopPopLayout());
        Assert.Equal((true, true, true, true), (dialog.mode, dialog.IsSystemDialog, dialog.isBlurBackGround, dialog.only_confirm));
        Assert.Equal("Problem fixed, restart needed.", dialog.text_WaitToSet);
        Assert.NotNull(dialog.confirmListener);
    }

    [Fact]
    public void DownloadDll_PathLeavingTheFolder_NoRequestNoDialog()
    {
        StartRun();
        var layer = SystemLayer();
        Server.Records.Clear();

        GameLanch.DownloadDll("../outside.dll", "ignored");
        // A refusal gives no event to wait for, so a fixed time is left for a wrong request or
        // dialog to appear.
        RunFor(300);

        Assert.Empty(RequestPaths);
        Assert.Equal(0, layer.GetPoplayoutCount());
        Assert.True(Logged("GameLanch DownloadDll refused downloadUrl:../outside.dll"));
    }

    /// <summary>A system manager that runs no start-up, forgotten again when the test ends.</summary>
    private PopManager SystemLayer()
    {
        _system = true;
        QXApplication.ID_MainThread = Environment.CurrentManagedThreadId;
        var system = new SceneObject("System").AddComponent<SystemManager>();
        // Disabled before any further frame runs, which keeps its start-up from running.
        system.Enabled = false;
        system.PopManager!.PopRoot = new SceneObject("PopList").AddComponent<RectTransform>();
        return system.PopManager;
    }
}
