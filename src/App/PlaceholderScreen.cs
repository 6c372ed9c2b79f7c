using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace App;

/// <summary>
/// The screen shown until the client itself runs: the product name and the engine's frame counter, drawn
/// into the frame's draw list from <see cref="OnGui"/>.
/// </summary>
internal sealed class PlaceholderScreen : Component
{
    private static readonly DrawColor s_background = new(18, 24, 38);
    private static readonly DrawColor s_titleColor = new(240, 236, 224);
    private static readonly DrawColor s_counter = new(150, 190, 230);
    private static readonly DrawColor s_track = new(40, 52, 76);
    private static readonly DrawColor s_bar = new(222, 160, 60);

    /// <summary>The product name shown.</summary>
    public string Title { get; set; } = "Morvane";

    /// <summary>The engine frame shown last.</summary>
    public int Frame { get; private set; }

    protected override void OnGui()
    {
        if (EngineLoop.Current is { } loop)
        {
            Draw(loop.DrawList, Screen.Width, Screen.Height);
        }
    }

    private void Draw(DrawList list, int width, int height)
    {
        Frame = Time.FrameCount;
        float scale = Math.Max(0.25f, Math.Min(width / 1334f, height / 750f));
        list.Clear(s_background);
        list.DrawText(DrawFont.Latin, 96f * scale, new Vector2(64f * scale, 220f * scale), s_titleColor, Title);
        list.DrawText(DrawFont.Latin, 36f * scale, new Vector2(68f * scale, 340f * scale), s_counter,
            "Frame " + Frame.ToString(CultureInfo.InvariantCulture));

        // A sweep that moves every frame, so a still picture shows whether frames advance.
        var track = new DrawRect(68f * scale, 410f * scale, 600f * scale, 12f * scale);
        list.FillRect(track, s_track);
        list.PushClip(track);
        float x = track.X + ((long)Frame * 4 % (long)(track.Width + 120f)) - 120f;
        list.FillRect(new DrawRect(x, track.Y, 120f * scale, track.Height), s_bar);
        list.PopClip();
    }
}
