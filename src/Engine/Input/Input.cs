using System.Numerics;

namespace Engine;

/// <summary>Keys, mouse, touches and gyroscope as of the current frame. Main thread only.</summary>
public static class Input
{
    static Input() => ProcessState.Register(Reset);

    private const int ButtonCount = 3;
    private static readonly HashSet<KeyCode> s_held = [];
    private static readonly HashSet<KeyCode> s_down = [];
    private static readonly HashSet<KeyCode> s_up = [];
    private static readonly bool[] s_buttonHeld = new bool[ButtonCount];
    private static readonly bool[] s_buttonDown = new bool[ButtonCount];
    private static readonly bool[] s_buttonUp = new bool[ButtonCount];
    private static readonly List<Touch> s_touches = [];
    private static Vector2 s_lastMouse;

    /// <summary>Pointer position in pixels, origin at the lower-left corner.</summary>
    public static Vector2 MousePosition { get; private set; }

    /// <summary>Scroll wheel movement this frame.</summary>
    public static Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Characters typed this frame ('\b' backspace, '\n' return); empty when none.</summary>
    public static string InputString { get; private set; } = string.Empty;

    public static bool AnyKey => s_held.Count > 0 || Array.IndexOf(s_buttonHeld, true) >= 0;

    public static bool AnyKeyDown => s_down.Count > 0 || Array.IndexOf(s_buttonDown, true) >= 0;

    public static int TouchCount => s_touches.Count;

    /// <summary>Whether a mouse is attached (the host's setting as of this frame).</summary>
    public static bool MousePresent { get; private set; } = true;

    /// <summary>Whether touches carry a measured <see cref="Touch.Pressure"/>.</summary>
    public static bool TouchPressureSupported { get; private set; }

    public static Gyroscope Gyro { get; } = new();

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode key) => s_held.Contains(key);

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => s_down.Contains(key);

    /// <summary>True in the frame the key went up.</summary>
    public static bool GetKeyUp(KeyCode key) => s_up.Contains(key);

    public static bool GetMouseButton(int button) => (uint)button < ButtonCount && s_buttonHeld[button];

    public static bool GetMouseButtonDown(int button) => (uint)button < ButtonCount && s_buttonDown[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < ButtonCount && s_buttonUp[button];

    /// <summary>Touch <paramref name="index"/> of this frame (0..TouchCount-1).</summary>
    public static Touch GetTouch(int index) => s_touches[index];

    /// <summary>Turns the host's events since the last frame into this frame's state.</summary>
    internal static void BeginFrame(InputState state)
    {
        s_down.Clear();
        s_up.Clear();
        Array.Clear(s_buttonDown);
        Array.Clear(s_buttonUp);
        foreach (var (key, down) in state.KeyEvents)
        {
            if (down)
            {
                if (s_held.Add(key))
                {
                    s_down.Add(key);
                }
            }
            else if (s_held.Remove(key))
            {
                s_up.Add(key);
            }
        }

        foreach (var (button, down) in state.ButtonEvents)
        {
            if ((uint)button >= ButtonCount)
            {
                continue;
            }

            if (down && !s_buttonHeld[button])
            {
                s_buttonHeld[button] = true;
                s_buttonDown[button] = true;
            }
            else if (!down && s_buttonHeld[button])
            {
                s_buttonHeld[button] = false;
                s_buttonUp[button] = true;
            }
        }

        MousePresent = state.MousePresent;
        TouchPressureSupported = state.TouchPressureSupported;
        s_lastMouse = MousePosition;
        MousePosition = state.MousePosition;
        MouseScrollDelta = state.Scroll;
        InputString = state.TypedChars.Length == 0 ? string.Empty : state.TypedChars.ToString();
        Gyro.Attitude = state.GyroAttitude;
        Gyro.RotationRate = state.GyroRotationRate;
        Gyro.Gravity = state.GyroGravity;
        s_touches.Clear();
        if (state.Touches is { } touches)
        {
            s_touches.AddRange(touches);
        }
        else if (s_buttonDown[0] || s_buttonHeld[0] || s_buttonUp[0])
        {
            // The mouse's left button stands in for the first finger.
            var delta = MousePosition - s_lastMouse;
            var phase = s_buttonDown[0] ? TouchPhase.Began
                : s_buttonUp[0] ? TouchPhase.Ended
                : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            s_touches.Add(new Touch(0, MousePosition, s_buttonDown[0] ? Vector2.Zero : delta, phase));
        }

        state.ClearFrameEvents();
    }

    internal static void Reset()
    {
        s_held.Clear();
        s_down.Clear();
        s_up.Clear();
        Array.Clear(s_buttonHeld);
        Array.Clear(s_buttonDown);
        Array.Clear(s_buttonUp);
        s_touches.Clear();
        MousePosition = Vector2.Zero;
        MousePresent = true;
        TouchPressureSupported = false;
        s_lastMouse = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
        InputString = string.Empty;
        Gyro.Enabled = false;
        Gyro.Attitude = Quaternion.Identity;
        Gyro.RotationRate = Vector3.Zero;
        Gyro.Gravity = Vector3.Zero;
    }
}
