/*
 * Passes changes of the tog_canvas toggle to CanvasChecker, enabling or disabling its check.
 */
using Engine;
using Engine.UI;

namespace ZORuvav.Extensions.GameDebug;

/// <summary>The menu item that switches the canvas checker, leaving out the menu's own canvas.</summary>
public class ProfilerItemCanvasChecker : BuiltinItem
{
#pragma warning disable CA1051, IDE1006 // Scene data.
    public Toggle? tog_canvas;
#pragma warning restore CA1051, IDE1006

    public override Text? getTextComponent() => tog_canvas?.GetComponentInChildren<Text>(true);

    public void openCanvas(bool on)
    {
        if (on)
        {
            // The search covers inactive objects too, so the menu's canvas is found even while
            // hidden.
            CanvasChecker.enableCanvasCheck(GetComponentInParent<Canvas>(true));
        }
        else
        {
            CanvasChecker.disableCanvasCheck();
        }
    }

    /// <summary>
    /// Only a later change calls openCanvas; the toggle's starting state is not applied.
    /// </summary>
    protected override void OnFirstFrame() => tog_canvas?.OnValueChanged.AddListener(openCanvas);
}
