/*
 * Averages frames over intervals of unscaled time and writes the rounded rate to txt_fps. OnFrame
 * adds to the counters and closes an interval once it exceeds updateRate; the reset button clears
 * the same counters, leaving the shown text until the next readout.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace ZORuvav.Extensions.GameDebug;

/// <summary>The menu's frame-rate readout: frames ÷ seconds over each interval of <see cref="updateRate"/>.</summary>
public class FrameRateView : Component
{
#pragma warning disable CA1051, IDE1006 // Scene data and counters as the scene sets them.
    public float deltaFrameTime;
    public int deltaFrameCounter;
    public int FrameCounter;
    public float updateRate = 0.3f;
    public Text? txt_fps;
    public Button? btn_reset;
#pragma warning restore CA1051, IDE1006

    protected override void OnFirstFrame()
    {
        btn_reset?.OnClick.AddListener(() =>
        {
            FrameCounter = 0;
            deltaFrameTime = 0f;
            deltaFrameCounter = 0;
        });
    }

    protected override void OnFrame()
    {
        deltaFrameCounter++;
        FrameCounter++;
        // Unscaled time keeps the rate independent of the game's time scale, even at 0.
        deltaFrameTime += Time.UnscaledDeltaTime;
        if (deltaFrameTime > updateRate)
        {
            if (deltaFrameCounter > 0 && txt_fps.Exists())
            {
                // For example, 19 frames over 0.31 s give 61.3, shown as 61.
                txt_fps!.TextValue = Math.Round(deltaFrameCounter / deltaFrameTime, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
            }

            deltaFrameTime = 0f;
            deltaFrameCounter = 0;
        }

        // FrameCounter runs on across intervals, so on the 201st frame a part-filled interval is
        // dropped without a readout.
        if (FrameCounter >= 201)
        {
            FrameCounter = 0;
            deltaFrameTime = 0f;
            deltaFrameCounter = 0;
        }
    }
}
