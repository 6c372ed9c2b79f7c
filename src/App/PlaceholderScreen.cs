using System.Globalization;
using System.Numerics;
using Engine.Rendering;

namespace App;

/// <summary>The screen shown until the client itself runs: the product name and a frame counter.</summary>
internal sealed class PlaceholderScreen
{
    private static readonly DrawColor s_background = new(18, 24, 38);
    private static readonly DrawColor s_title = new(240, 236, 224);
    private static readonly DrawColor s_counter = new(150, 190, 230);
    private static readonly DrawColor s_track = new(40, 52, 76);
    private static readonly DrawColor s_bar = new(222, 160, 60);

    private readonly DrawList _list = new();
    private long _frame;

    /// <summary>Frames built so far.</summary>
    public long Frame => _frame;

    /// <summary>Builds the next frame for a target of the given size in pixels.</summary>
    public DrawList Next(int width, int height)
    {
        _frame++;
        float scale = Math.Max(0.25f, Math.Min(width / 1334f, height / 750f));
        _list.Reset();
        _list.Clear(s_background);
        _list.DrawText(DrawFont.Latin, 96f * scale, new Vector2(64f * scale, 220f * scale), s_title, "Morvane");
        _list.DrawText(DrawFont.Latin, 36f * scale, new Vector2(68f * scale, 340f * scale), s_counter,
            "Frame " + _frame.ToString(CultureInfo.InvariantCulture));

        // A sweep that moves every frame, so a still picture shows whether frames advance.
        var track = new DrawRect(68f * scale, 410f * scale, 600f * scale, 12f * scale);
        _list.FillRect(track, s_track);
        _list.PushClip(track);
        float x = track.X + (_frame * 4 % (long)(track.Width + 120f)) - 120f;
        _list.FillRect(new DrawRect(x, track.Y, 120f * scale, track.Height), s_bar);
        _list.PopClip();
        return _list;
    }
}
