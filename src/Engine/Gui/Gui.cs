using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// Immediate-mode drawing for <c>OnGui</c>: each call adds to the frame's draw list after the cameras
/// and canvases. Rectangles are pixels from the top-left of the screen, y down. Text is centred with an
/// estimated width (about half the font size per Latin character, a full size per CJK one), as the real
/// metrics live with the font atlases. Main thread, inside <c>OnGui</c>.
/// </summary>
public static class Gui
{
    static Gui() => ProcessState.Register(Reset);

    private static readonly DrawColor s_boxFill = new(26, 26, 26, 180);
    private static readonly DrawColor s_buttonFill = new(60, 60, 60, 220);
    private static readonly DrawColor s_buttonHover = new(90, 90, 90, 230);
    private static readonly DrawColor s_buttonPressed = new(40, 40, 40, 240);
    private static int s_frame = -1;
    private static Vector2? s_press;

    /// <summary>Tint of everything drawn (multiplies the box, button and text colours).</summary>
    public static Color Color { get; set; } = Color.White;

    /// <summary>Text line height in pixels (at least 1).</summary>
    public static float FontSize
    {
        get;
        set => field = Math.Max(1f, value);
    } = 14f;

    /// <summary>
    /// Drawing depth of what follows; lower draws above higher. Calls are drawn in their order, so callers of one
    /// frame keep their order whatever the depth (one depth is used by the system's own labels).
    /// </summary>
    public static int Depth { get; set; }

    /// <summary>A filled box with its text placed by <paramref name="style"/>'s alignment and size.</summary>
    public static void Box(Rect position, string? text, GuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        DrawList list = FrameRenderer.CurrentSink;
        list.FillRect(ToDraw(position), Tint(s_boxFill));
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        float size = style.FontSize > 0 ? style.FontSize : FontSize;
        float width = EstimatedWidth(text, size);
        int column = (int)style.Alignment % 3;
        int row = (int)style.Alignment / 3;
        float x = column switch
        {
            0 => position.X + 2f,
            1 => position.X + ((position.Width - width) / 2f),
            _ => position.X + position.Width - width - 2f,
        };
        float y = row switch
        {
            0 => position.Y + 2f,
            1 => position.Y + ((position.Height - size) / 2f),
            _ => position.Y + position.Height - size - 2f,
        };
        list.PushClip(ToDraw(position));
        list.DrawText(DrawFont.For(text), size, new Vector2(x, y), Tint(DrawColor.White), text);
        list.PopClip();
    }

    /// <summary>A filled box with its text centred.</summary>
    public static void Box(Rect position, string? text)
    {
        DrawList list = FrameRenderer.CurrentSink;
        list.FillRect(ToDraw(position), Tint(s_boxFill));
        CentredText(list, position, text);
    }

    /// <summary>Text at the top-left of <paramref name="position"/>, clipped to it.</summary>
    public static void Label(Rect position, string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        DrawList list = FrameRenderer.CurrentSink;
        list.PushClip(ToDraw(position));
        list.DrawText(DrawFont.For(text), FontSize, new Vector2(position.X + 2f, position.Y + 2f), Tint(DrawColor.White), text);
        list.PopClip();
    }

    /// <summary>A button; true in the frame the left mouse button is released over it after being pressed over it.</summary>
    public static bool Button(Rect position, string? text)
    {
        Track();
        Vector2 mouse = MouseInGui();
        bool over = position.Contains(mouse);
        bool pressedHere = s_press is { } press && position.Contains(press);
        bool held = pressedHere && Input.GetMouseButton(0);
        DrawList list = FrameRenderer.CurrentSink;
        list.FillRect(ToDraw(position), Tint(held ? s_buttonPressed : over ? s_buttonHover : s_buttonFill));
        CentredText(list, position, text);
        return pressedHere && over && Input.GetMouseButtonUp(0);
    }

    internal static void Reset()
    {
        Color = Color.White;
        FontSize = 14f;
        Depth = 0;
        s_frame = -1;
        s_press = null;
    }

    private static void Track()
    {
        if (s_frame == Time.FrameCount)
        {
            return;
        }

        s_frame = Time.FrameCount;
        if (Input.GetMouseButtonDown(0))
        {
            s_press = MouseInGui();
        }
        else if (!Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0))
        {
            s_press = null;
        }
    }

    private static Vector2 MouseInGui() => new(Input.MousePosition.X, Screen.Height - Input.MousePosition.Y);

    private static void CentredText(DrawList list, Rect position, string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        float width = EstimatedWidth(text, FontSize);
        var at = new Vector2(position.X + ((position.Width - width) / 2f), position.Y + ((position.Height - FontSize) / 2f));
        list.PushClip(ToDraw(position));
        list.DrawText(DrawFont.For(text), FontSize, at, Tint(DrawColor.White), text);
        list.PopClip();
    }

    private static float EstimatedWidth(string text, float size)
    {
        float width = 0f;
        foreach (char c in text)
        {
            width += c >= '\u3000' ? size : size * 0.5f;
        }

        return width;
    }

    private static DrawRect ToDraw(Rect r) => new(r.XMin, r.YMin, r.XMax - r.XMin, r.YMax - r.YMin);

    private static DrawColor Tint(DrawColor c) =>
        DrawColor.FromFloats(c.R / 255f * Color.R, c.G / 255f * Color.G, c.B / 255f * Color.B, c.A / 255f * Color.A);
}
