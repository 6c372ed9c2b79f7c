using System.Collections;
using Engine;

namespace ZORuvav;

/// <summary>
/// The script-driven stage: its stage-type name picks, from a fixed table, the screen panel it shows; the
/// panel's behaviour name hands the panel to the script layer. Main thread only.
/// </summary>
public class ScriptBaseStage : BaseStage
{
#pragma warning disable CA1051, IDE1006 // Fields of the stage as the script layer sees them.
    /// <summary>Stage-type name to panel path ("bundle|asset" or "bundle|asset|behaviour").</summary>
    protected readonly Dictionary<string, string> _dicScene = new(StringComparer.Ordinal)
    {
        ["LoginStage"] = "prefab/login.assetpk|LoginPanel",
        ["MainSceneStage"] = "prefab/scene.assetpk|MainScene",
    };

    /// <summary>The panel path chosen by <see cref="BindScriptType"/>; empty for a name outside the table.</summary>
    protected string _screenPanelPath = string.Empty;
#pragma warning restore CA1051, IDE1006

    /// <summary>No delayed unload after the stage is shown.</summary>
    public override float UnloadDelay => -1f;

    /// <summary>The screen panel shown last; null before.</summary>
    public UIScreen? ScreenPanel { get; private set; }

    /// <summary>Picks the screen panel of <paramref name="type"/> from the stage table.</summary>
    public override void BindScriptType(string type)
    {
        Diagnostic.Log("ScriptBaseStage BindScriptType " + type);
        if (!string.IsNullOrEmpty(type))
        {
            _screenPanelPath = _dicScene.GetValueOrDefault(type, string.Empty);
        }
    }

    /// <summary>
    /// Shows the panel of <paramref name="path"/> ("bundle|asset" with an optional "|behaviour") as the stage's
    /// screen panel, replacing an earlier one; null for a path of fewer than two parts.
    /// </summary>
    public UIScreen? ShowScreenPanel(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Diagnostic.Log("ScriptBaseStage ShowScreenPanel " + path);
        var parts = ResourceUtil.SplitPathAndName(path);
        if (parts.Length < 2)
        {
            Diagnostic.Error("ScriptBaseStage ShowScreenPanel: no panel path " + path);
            return null;
        }

        var descriptor = new PanelDescriptor(parts[0], parts[1], parts.Length > 2 ? parts[2] : null);
        ScreenPanel = PanelMgr.ShowScreenPanel<UIScreen>(descriptor);
        return ScreenPanel;
    }

    public override void Enter()
    {
    }

    /// <summary>Shows the screen panel and waits until it has loaded or its template failed.</summary>
    public override IEnumerator buildUI()
    {
        if (string.IsNullOrEmpty(_screenPanelPath))
        {
            yield break;
        }

        var panel = ShowScreenPanel(_screenPanelPath);
        while (panel.Exists() && !panel!.Loaded)
        {
            if (panel.LoadFailed)
            {
                Diagnostic.Error("ScriptBaseStage screen panel " + _screenPanelPath + " did not load");
                yield break;
            }

            yield return null;
        }
    }
}
