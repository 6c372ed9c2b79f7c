/*
 * Counts frames and, once more than PIECE_TIME real seconds have passed, rebuilds the label from
 * the frame rate and ObjectCounter's total. OnFrame does the counting, and OnGui draws whatever
 * label was made last, so the text is empty until the first interval ends.
 */
using Engine;
using Engine.Text;

namespace ZORuvav;

/// <summary>An on-screen frame-rate and object-count label in the immediate-mode pass. Nothing in the system adds it.</summary>
public class FpsTips : Component
{
    public const float PIECE_TIME = 0.5f;

    private static readonly GuiStyle s_style = new() { Alignment = TextAnchor.MiddleLeft, FontSize = 16 };

#pragma warning disable CA1051, IDE1006 // Fields as the script layer sees them.
    public float lastInterval;
    public int frames;
    public string label = string.Empty;
    public Rect rect = new(1f, 1f, 140f, 24f);
#pragma warning restore CA1051, IDE1006

    /// <summary>
    /// Starts the first interval here; from 0 it would span the whole time since startup and give
    /// too low a rate.
    /// </summary>
    protected override void OnFirstFrame() => lastInterval = (float)Time.RealtimeSinceStartup;

    protected override void OnFrame()
    {
        frames++;
        float now = (float)Time.RealtimeSinceStartup;
        float elapsed = now - lastInterval;
        if (elapsed <= PIECE_TIME)
        {
            return;
        }

        // Divides by the time really elapsed, not PIECE_TIME: 31 frames in 0.52 s give 59.6, shown
        // as 60.
        int rate = (int)Math.Round(frames / elapsed, MidpointRounding.ToEven);
        frames = 0;
        lastInterval = now;
        int count = ObjectCounter.GetObjectCount();
        label = Time.TimeScale == 0f ? "Pause CT:" + count : "FPS:" + rate + " CT:" + count;
    }

    protected override void OnGui()
    {
        // Colour and depth are shared by other immediate-mode drawing, so they are put back
        // afterwards.
        var color = Gui.Color;
        var depth = Gui.Depth;
        Gui.Depth = 2;
        Gui.Color = new Color(1f, 0f, 0f, 1f);
        Gui.Box(rect, label, s_style);
        Gui.Color = color;
        Gui.Depth = depth;
    }
}
