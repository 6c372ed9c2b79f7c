using System.Numerics;

namespace Engine;

/// <summary>
/// What a host feeds the engine between frames: key and button events in order, pointer position, scroll,
/// touches and gyroscope. Applied at the input phase of the next frame. Main thread only.
/// </summary>
public sealed class InputState
{
    internal List<(KeyCode Key, bool Down)> KeyEvents { get; } = [];

    internal List<(int Button, bool Down)> ButtonEvents { get; } = [];

    internal System.Text.StringBuilder TypedChars { get; } = new();

    internal List<Touch>? Touches { get; private set; }

    /// <summary>Pointer position in pixels, origin at the lower-left corner.</summary>
    public Vector2 MousePosition { get; set; }

    internal Vector2 Scroll { get; private set; }

    /// <summary>Whether a mouse is attached; kept until changed. True on a desktop.</summary>
    public bool MousePresent { get; set; } = true;

    /// <summary>Whether the device reports touch pressure; kept until changed.</summary>
    public bool TouchPressureSupported { get; set; }

    /// <summary>Gyroscope attitude to report.</summary>
    public Quaternion GyroAttitude { get; set; } = Quaternion.Identity;

    /// <summary>Gravity the gyroscope reports, in units of g in the device's frame.</summary>
    public Vector3 GyroGravity { get; set; }

    /// <summary>Gyroscope rotation rate to report, radians per second.</summary>
    public Vector3 GyroRotationRate { get; set; }

    public void PressKey(KeyCode key) => KeyEvents.Add((key, true));

    public void ReleaseKey(KeyCode key) => KeyEvents.Add((key, false));

    /// <summary>Press and release within one frame: down and up are both seen in that frame.</summary>
    public void TapKey(KeyCode key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>Mouse button 0 (left), 1 (right) or 2 (middle).</summary>
    /// <summary>Typed characters since the last frame (what a keyboard or IME produced); '\b' is a backspace, '\n' a return.</summary>
    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        TypedChars.Append(text);
    }

    public void PressButton(int button) => ButtonEvents.Add((button, true));

    public void ReleaseButton(int button) => ButtonEvents.Add((button, false));

    public void AddScroll(Vector2 delta) => Scroll += delta;

    /// <summary>Touches of the next frame; null lets the mouse emulate the first touch.</summary>
    public void SetTouches(IEnumerable<Touch>? touches) => Touches = touches is null ? null : [.. touches];

    internal void ClearFrameEvents()
    {
        KeyEvents.Clear();
        ButtonEvents.Clear();
        TypedChars.Clear();
        Scroll = Vector2.Zero;
        Touches = null;
    }
}
