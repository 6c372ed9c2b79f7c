/*
 * Checks that a stage requested through the static launcher entry appears as a live root without
 * any log message about a loaded scene or the stage's scene bundle.
 */
using Engine;
using ZORuvav;

namespace Client.Tests.Stage;

[Collection("Diagnostic")]
public sealed class GameLanchStageTests : StageFixture
{
    [Fact]
    public void ShowScriptStage_ShowsTheStageWithoutLoadingAScene()
    {
        GameLanch.ShowScriptStage("LoginStage");
        RunUntilShown("LoginStage");

        Assert.Contains(StageRoots(), root => root.Name == "[Stage]LoginStage");
        Assert.DoesNotContain(EngineLog.Captured(), e => e.Message.Contains("OnSceneLoaded", StringComparison.Ordinal) || e.Message.Contains("scene/loginstage", StringComparison.OrdinalIgnoreCase));
    }
}
