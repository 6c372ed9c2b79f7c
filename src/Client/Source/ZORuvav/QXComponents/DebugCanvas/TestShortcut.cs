/*
 * Wires each scene-assigned button to one fixed action type on the first frame; the action itself
 * is looked up in the action manager only on a click.
 */
using Engine;
using Engine.UI;
using static ZORuvav.Extensions.GameDebug.DebugActionMgr;

namespace ZORuvav.Extensions.GameDebug;

/// <summary>The menu's bar of four test buttons; each runs the registered action of its type, if any.</summary>
public class TestShortcut : Component
{
#pragma warning disable CA1051, IDE1006 // Scene data.
    public Button? testReplayBtn;
    public Button? testSettingBtn;
    public Button? checkObjectBtn;
    public Button? checkCacheBtn;
#pragma warning restore CA1051, IDE1006

    protected override void OnFirstFrame()
    {
        Attach(testReplayBtn, ACTION_TYPE.ACTION_RECONNECTION);
        Attach(testSettingBtn, ACTION_TYPE.ACTION_SHOW_TEST_SETTING_DAILOG);
        Attach(checkObjectBtn, ACTION_TYPE.ACTION_CheckObject);
        Attach(checkCacheBtn, ACTION_TYPE.ACTION_CheckCache);
    }

    /// <summary>
    /// The lookup sits inside the listener, so an action registered or replaced after the first
    /// frame is still found; an unassigned button gets no listener, and a click with no action does
    /// nothing.
    /// </summary>
    private static void Attach(Button? button, ACTION_TYPE type) =>
        button?.OnClick.AddListener(() => getInstance().getAction(type)?.Invoke());
}
