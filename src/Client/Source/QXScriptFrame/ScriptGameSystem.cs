using System.Collections;

namespace ZORuvav;

/// <summary>The system manager of the script-driven stage layer: shows the first stage once start-up has finished. Main thread only.</summary>
public class ScriptGameSystem : SystemManager
{
#pragma warning disable CA1051, IDE1006 // Copied from the application component right after creation.
    /// <summary>Stage-type name of the first stage.</summary>
    public string firstStage = string.Empty;
#pragma warning restore CA1051, IDE1006

    /// <summary>The single system manager as a <see cref="ScriptGameSystem"/>; null when there is none or it is another kind.</summary>
    public static ScriptGameSystem? Instance => getInstance() as ScriptGameSystem;

    /// <summary>Shows the script stage named <paramref name="stageTypeName"/> (also its scene name).</summary>
    /// <exception cref="InvalidOperationException">No stage runner is registered.</exception>
    public void ShowScriptStage(string stageTypeName, bool needLoadScene) =>
        showStage<ScriptBaseStage>(stageTypeName, needLoadScene);

    protected override IEnumerator InitSystem()
    {
        Diagnostic.Log("ScriptGameSystem InitSystem");
        yield return base.InitSystem();
    }

    protected override IEnumerator EnterFirstStage()
    {
        yield return base.EnterFirstStage();
        Diagnostic.Log("ScriptGameSystem EnterFirstStage firstStage:" + firstStage);
        if (!string.IsNullOrEmpty(firstStage))
        {
            ShowScriptStage(firstStage, true);
        }

        yield return null;
    }
}
