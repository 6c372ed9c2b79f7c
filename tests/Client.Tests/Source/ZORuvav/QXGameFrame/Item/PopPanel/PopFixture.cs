using System.Numerics;
using Client.Tests.Stage;
using Engine;
using Engine.UI;
using ZORuvav;

namespace Client.Tests.PopPanel;

/// <summary>A started system with a plain stage current, whose pop-up layer the tests fill with common-bundle dialogs.</summary>
public abstract class PopFixture : StageFixture
{
    protected const string CommonBundle = "prefab/common.assetpk";

    protected PopFixture()
    {
        // No application component runs here; the dialog helpers ask which thread is the main one.
        QXApplication.ID_MainThread = Environment.CurrentManagedThreadId;
        SystemManager.showStage(typeof(PopTestStage), "Pops", false, null);
        RunUntilShown("Pops");
        Stage = (BaseStage)System.GetStage()!;
        Layer = Stage.PopMgr!;
        EngineLog.ClearCaptured();
    }

    protected BaseStage Stage { get; }

    protected PopManager Layer { get; }

    /// <summary>A pop-up over the confirm-only dialog template, shown in the stage's layer.</summary>
    protected PopLayout Show(string name, int priority = 0, bool modal = true)
    {
        var pop = new PopLayout(CommonBundle, "Dialog_Confirm", name, modal, false) { priority = priority };
        pop.show();
        return pop;
    }

    protected void RunUntilInited(params PopLayout[] pops) =>
        Assert.True(RunUntilStarted(() => pops.All(p => p.IsInited)), "pop-up content did not arrive");

    protected static string[] Names(PopManager layer) => [.. layer.popPanelList.Select(p => p!.Name!)];

    protected static PointerEventData Press(Vector2 screen) => new(null) { Position = screen, PressPosition = screen };

    private sealed class PopTestStage : BaseStage
    {
    }
}
