using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>What a scripted input event does.</summary>
public enum InputScriptAction
{
    KeyDown,
    KeyUp,
    PointerDown,
    PointerUp,
}

/// <summary>
/// One scripted event: on frame <paramref name="Frame"/> (1 is the first frame run), a key or a pointer button
/// goes down or up. A pointer event happens at <paramref name="Point"/> (screen pixels, origin lower-left, as
/// <see cref="Input.MousePosition"/>) or at the centre of the active object named <paramref name="Target"/>.
/// </summary>
public sealed record InputScriptEvent(long Frame, InputScriptAction Action, KeyCode Key, int Button, Vector2? Point, string? Target);

/// <summary>An input script file that cannot be read or is not a script; the message says where and why.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException()
    {
    }

    public InputScriptException(string message)
        : base(message)
    {
    }

    public InputScriptException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>
/// Input a run can replay: a JSON list of frame-numbered events, for example
/// <c>[{"frame": 90, "type": "pointerDown", "object": "LoginButton"}, {"frame": 92, "type": "pointerUp", "object": "LoginButton"}]</c>.
/// "type" is "keyDown", "keyUp" (with "key", a <see cref="KeyCode"/> name), "pointerDown" or "pointerUp" (with
/// "x" and "y", or "object", and an optional "button" 0-2). Attached to a loop, each event is fed into
/// <see cref="EngineLoop.Input"/> at the start of its frame, and the pointer stays where the script last put it.
/// </summary>
public sealed class InputScript
{
    /// <summary>Largest script file read.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Most events a script may hold.</summary>
    public const int MaxEvents = 10_000;

    /// <summary>Longest object name an event may give.</summary>
    public const int MaxTargetLength = 256;

    private static readonly JsonDocumentOptions s_json = new() { MaxDepth = 4 };

    private InputScript(List<InputScriptEvent> events) => Events = events;

    /// <summary>The events in the order they are fed: by frame, then as written.</summary>
    public IReadOnlyList<InputScriptEvent> Events { get; }

    /// <summary>Reads and checks a script file.</summary>
    /// <exception cref="InputScriptException">The file cannot be read, is too large or is not a script.</exception>
    public static InputScript Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                throw new InputScriptException($"Input script {path} is larger than {MaxFileBytes} bytes.");
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"Input script {path} cannot be read: {e.Message}", e);
        }

        try
        {
            return Parse(bytes);
        }
        catch (InputScriptException e)
        {
            throw new InputScriptException($"Input script {path}: {e.Message}", e);
        }
    }

    /// <summary>Checks a script's JSON text.</summary>
    /// <exception cref="InputScriptException">The text is too large or is not a script.</exception>
    public static InputScript Parse(ReadOnlyMemory<byte> json)
    {
        if (json.Length > MaxFileBytes)
        {
            throw new InputScriptException($"larger than {MaxFileBytes} bytes.");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, s_json);
        }
        catch (JsonException e)
        {
            throw new InputScriptException("not JSON: " + e.Message, e);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new InputScriptException("expected a list of events.");
            }

            int count = document.RootElement.GetArrayLength();
            if (count > MaxEvents)
            {
                throw new InputScriptException($"{count} events; at most {MaxEvents}.");
            }

            var events = new List<InputScriptEvent>(count);
            int index = 0;
            foreach (var item in document.RootElement.EnumerateArray())
            {
                events.Add(ReadEvent(item, ++index));
            }

            // Stable: events of one frame keep their written order.
            return new InputScript([.. events.OrderBy(e => e.Frame)]);
        }
    }

    /// <summary>
    /// Feeds the events into <paramref name="loop"/> at the start of their frames, counted from the loop's
    /// next frame. A pointer event whose object is not found at its frame is skipped and reported to
    /// <paramref name="problem"/>. Main thread.
    /// </summary>
    public void Attach(EngineLoop loop, Action<string>? problem = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        long first = loop.FrameCount;
        int next = 0;
        Vector2? pointer = null;
        loop.FrameStarting += () =>
        {
            long frame = loop.FrameCount - first + 1;
            var input = loop.Input;
            while (next < Events.Count && Events[next].Frame <= frame)
            {
                var e = Events[next++];
                switch (e.Action)
                {
                    case InputScriptAction.KeyDown:
                        input.PressKey(e.Key);
                        break;
                    case InputScriptAction.KeyUp:
                        input.ReleaseKey(e.Key);
                        break;
                    default:
                        if ((e.Point ?? CentreOf(e.Target!)) is not { } point)
                        {
                            problem?.Invoke($"Input script: frame {e.Frame}: no active object named {e.Target}.");
                            break;
                        }

                        pointer = point;
                        input.MousePosition = point;
                        if (e.Action == InputScriptAction.PointerDown)
                        {
                            input.PressButton(e.Button);
                        }
                        else
                        {
                            input.ReleaseButton(e.Button);
                        }

                        break;
                }
            }

            if (pointer is { } held)
            {
                input.MousePosition = held;
            }
        };
    }

    /// <summary>Screen centre of an active object: its rectangle's for UI, its position through the main camera otherwise.</summary>
    internal static Vector2? CentreOf(string name)
    {
        if (SceneObject.Find(name) is not { } target)
        {
            return null;
        }

        if (target.Transform is RectTransform rect)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            var camera = target.GetComponentInParent<Canvas>()?.RootCanvas.EventCamera;
            var a = RectTransformUtility.WorldToScreenPoint(camera, corners[0]);
            var b = RectTransformUtility.WorldToScreenPoint(camera, corners[2]);
            return (a + b) / 2f;
        }

        if (Camera.Main is not { } main)
        {
            return null;
        }

        var s = main.WorldToScreenPoint(target.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    private static InputScriptEvent ReadEvent(JsonElement item, int index)
    {
        string where = "event " + index.ToString(CultureInfo.InvariantCulture);
        if (item.ValueKind != JsonValueKind.Object)
        {
            throw new InputScriptException(where + ": expected an object.");
        }

        long frame = 0;
        string? type = null, key = null, target = null;
        float? x = null, y = null;
        int button = 0;
        foreach (var member in item.EnumerateObject())
        {
            switch (member.Name)
            {
                case "frame":
                    frame = member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt64(out long f) && f >= 1 ? f
                        : throw new InputScriptException(where + ": \"frame\" must be a whole number from 1.");
                    break;
                case "type":
                    type = Text(member.Value, where, "type");
                    break;
                case "key":
                    key = Text(member.Value, where, "key");
                    break;
                case "object":
                    target = Text(member.Value, where, "object");
                    if (target.Length > MaxTargetLength)
                    {
                        throw new InputScriptException($"{where}: \"object\" is longer than {MaxTargetLength} characters.");
                    }

                    break;
                case "x":
                    x = Coordinate(member.Value, where, "x");
                    break;
                case "y":
                    y = Coordinate(member.Value, where, "y");
                    break;
                case "button":
                    button = member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out int b) && b is >= 0 and <= 2 ? b
                        : throw new InputScriptException(where + ": \"button\" must be 0, 1 or 2.");
                    break;
                default:
                    throw new InputScriptException($"{where}: unknown member \"{member.Name}\".");
            }
        }

        if (frame == 0)
        {
            throw new InputScriptException(where + ": \"frame\" is missing.");
        }

        switch (type)
        {
            case "keyDown" or "keyUp":
                if (key is not { Length: > 0 } || !char.IsLetter(key[0]) || !Enum.TryParse(key, ignoreCase: false, out KeyCode code) || !Enum.IsDefined(code) || code == KeyCode.None)
                {
                    throw new InputScriptException($"{where}: \"key\" must name a key, not '{key}'.");
                }

                if (target is not null || x is not null || y is not null)
                {
                    throw new InputScriptException(where + ": a key event takes no \"x\", \"y\" or \"object\".");
                }

                return new InputScriptEvent(frame, type == "keyDown" ? InputScriptAction.KeyDown : InputScriptAction.KeyUp, code, 0, null, null);
            case "pointerDown" or "pointerUp":
                if (key is not null)
                {
                    throw new InputScriptException(where + ": a pointer event takes no \"key\".");
                }

                Vector2? point = (x, y, target) switch
                {
                    ({ } px, { } py, null) => new Vector2(px, py),
                    (null, null, { Length: > 0 }) => null,
                    _ => throw new InputScriptException(where + ": a pointer event needs \"x\" and \"y\", or \"object\"."),
                };
                return new InputScriptEvent(frame, type == "pointerDown" ? InputScriptAction.PointerDown : InputScriptAction.PointerUp, KeyCode.None, button, point, target);
            default:
                throw new InputScriptException($"{where}: \"type\" must be keyDown, keyUp, pointerDown or pointerUp, not '{type}'.");
        }
    }

    private static string Text(JsonElement value, string where, string name) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new InputScriptException($"{where}: \"{name}\" must be text.");

    private static float Coordinate(JsonElement value, string where, string name) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float v) && float.IsFinite(v) && Math.Abs(v) <= 1_000_000f ? v
            : throw new InputScriptException($"{where}: \"{name}\" must be a number of pixels.");
}
