using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Copies the window's keyboard and mouse events into an engine <see cref="InputState"/>. Called once per
/// frame on the window thread, after the previous frame's event poll.
/// </summary>
internal static class RaylibInput
{
    // Raylib key values (GLFW's): letters and digits are ASCII, the rest sit at 256 and above.
    private static readonly (KeyCode Key, int Raylib)[] s_keys = BuildKeyTable();

    /// <summary>Adds this frame's key, button and wheel events and the pointer position (pixels, origin lower-left).</summary>
    public static void Read(InputState state, int screenHeight)
    {
        foreach (var (key, raylib) in s_keys)
        {
            if (RL.IsKeyPressed((KeyboardKey)raylib))
            {
                state.PressKey(key);
            }

            if (RL.IsKeyReleased((KeyboardKey)raylib))
            {
                state.ReleaseKey(key);
            }
        }

        // Engine buttons: 0 left, 1 right, 2 middle, as Raylib numbers them.
        for (int button = 0; button < 3; button++)
        {
            if (RL.IsMouseButtonPressed((MouseButton)button))
            {
                state.PressButton(button);
            }

            if (RL.IsMouseButtonReleased((MouseButton)button))
            {
                state.ReleaseButton(button);
            }
        }

        Vector2 mouse = RL.GetMousePosition();
        state.MousePosition = new Vector2(mouse.X, screenHeight - mouse.Y);
        Vector2 wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            state.AddScroll(wheel);
        }
    }

    private static (KeyCode, int)[] BuildKeyTable()
    {
        var keys = new List<(KeyCode, int)>
        {
            (KeyCode.Backspace, 259), (KeyCode.Tab, 258), (KeyCode.Return, 257), (KeyCode.Escape, 256),
            (KeyCode.Space, 32), (KeyCode.Delete, 261),
            (KeyCode.RightArrow, 262), (KeyCode.LeftArrow, 263), (KeyCode.DownArrow, 264), (KeyCode.UpArrow, 265),
            (KeyCode.LeftShift, 340), (KeyCode.LeftControl, 341), (KeyCode.LeftAlt, 342),
            (KeyCode.RightShift, 344), (KeyCode.RightControl, 345), (KeyCode.RightAlt, 346),
        };
        for (int i = 0; i < 10; i++)
        {
            keys.Add((KeyCode.Alpha0 + i, '0' + i));
        }

        for (int i = 0; i < 26; i++)
        {
            keys.Add((KeyCode.A + i, 'A' + i));
        }

        for (int i = 0; i < 12; i++)
        {
            keys.Add((KeyCode.F1 + i, 290 + i));
        }

        return [.. keys];
    }
}
