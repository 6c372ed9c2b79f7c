/*
 * Renders the UI demo scene for a number of frames and writes an image plus a JSON description of
 * where its objects ended up. Main parses the arguments, opens the host, loads the scene, runs the
 * loop, and then takes the screenshot and the rectangles from the same final state. Describe finds
 * each checked object by name through FindRect and converts its corners with ScreenRect. Exit code
 * 2 means bad arguments, 1 that the window or the scene could not be opened.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Scenes;
using Engine.UI;

namespace UiSnapshot;

/// <summary>
/// Opens the window, loads the UI demo scene, runs some frames, then writes a screenshot and the screen
/// rectangles (screenshot pixels, origin top-left) of the demo's checked objects, so a check can compare
/// the pixels with where layout put them.
/// </summary>
internal static class Program
{
    private const string Usage = "usage: UiSnapshot --screenshot PATH --rects PATH [--frames N]";

    /// <summary>The objects whose rectangles are written, by their name in the demo scene.</summary>
    private static readonly string[] s_checked = ["Panel", "ScrollList", "Badge", "Button", "Title", "ChineseTitle", "Label"];

    private static int Main(string[] args)
    {
        string? shot = null, rects = null;
        int frames = 30;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--screenshot" when value is not null:
                    shot = value;
                    i++;
                    break;
                case "--rects" when value is not null:
                    rects = value;
                    i++;
                    break;
                // NumberStyles.None admits digits only, so "-5" and " 5" fail to parse, while "0"
                // parses but fails the last test. A failed parse sets frames to 0, which does no
                // harm because default returns at once.
                case "--frames" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0:
                    i++;
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        if (shot is null || rects is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // Declared before the host, so the host is disposed first and the loop after it on each
        // return path.
        using var loop = new EngineLoop();
        using var host = new RaylibHost(new RaylibHostOptions { Title = "UiSnapshot", Audio = false });
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        // Must come before the load, because the scene reader has to know this assembly's
        // component types to read the scene.
        UiDemoScene.RegisterTypes();
        if (SceneManager.LoadScene(UiDemoScene.SceneName) is null || SceneObject.Find(UiDemoScene.CanvasName) is not { } canvasObject)
        {
            Console.Error.WriteLine("The demo scene " + UiDemoScene.SceneName + " did not load.");
            return 1;
        }

        // Layout and drawing happen in these frames, so the screenshot and rectangles are taken
        // afterwards and before the loop is told to quit.
        host.Run(loop, frames);
        host.Screenshot(shot);
        File.WriteAllText(rects, Describe(canvasObject.GetComponent<Canvas>()!));
        loop.NotifyQuit();
        Console.WriteLine("UiSnapshot: " + shot + ", " + rects + " (" + Screen.Width.ToString(CultureInfo.InvariantCulture) + "x" + Screen.Height.ToString(CultureInfo.InvariantCulture) + ")");
        return 0;
    }

    private static string Describe(Canvas canvas)
    {
        var objects = new Dictionary<string, object>();
        // The canvas is stored as a bare rectangle array, while the checked objects below are
        // stored as entries with a "rect" key. A reader of the JSON has to handle both shapes.
        objects["DemoCanvas"] = ScreenRect(canvas.RectTransform, canvas);
        foreach (var name in s_checked)
        {
            // A missing object stops the run with an exception instead of leaving a gap in the
            // JSON, so a renamed scene object shows up here.
            var rt = FindRect(canvas.Transform, name) ?? throw new InvalidOperationException("The demo lacks " + name);
            var entry = new Dictionary<string, object> { ["rect"] = ScreenRect(rt, canvas) };

            // A button's colour is that of its target graphic; the others show their own graphic.
            var graphic = rt.SceneObject.GetComponent<Button>()?.TargetGraphic ?? rt.SceneObject.GetComponent<Graphic>();
            // An object without a graphic gets no "color" key.
            if (graphic is not null)
            {
                entry["color"] = Rgb(graphic.Color);
            }

            if (rt.SceneObject.GetComponent<Text>() is { } text)
            {
                entry["text"] = text.TextValue;
                entry["alignment"] = text.Alignment.ToString();
            }

            objects[name] = entry;
        }

        var background = FindRect(canvas.Transform, "Background")?.SceneObject.GetComponent<Graphic>();
        var doc = new Dictionary<string, object>
        {
            ["screen"] = new[] { Screen.Width, Screen.Height },
            ["background"] = Rgb(background?.Color ?? Color.Black),
            ["objects"] = objects,
        };
        return JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>
    /// Searches depth first below the parent, which is itself not tested, and returns the first
    /// match. With two objects of the same name, the one earlier in child order wins, even if it is
    /// nested deeper.
    /// </summary>
    private static RectTransform? FindRect(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            // A child with the right name but no RectTransform is passed over, yet its own
            // children are still searched.
            if (child.SceneObject.Name == name && child is RectTransform rt)
            {
                return rt;
            }

            if (FindRect(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>[left, top, right, bottom] in screen pixels with the origin at the top-left corner.</summary>
    private static float[] ScreenRect(RectTransform rt, Canvas canvas)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // The limits start inverted, so the first corner replaces all four of them.
        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        foreach (var corner in corners)
        {
            var s = RectTransformUtility.WorldToScreenPoint(canvas.EventCamera, corner);
            // Screen points count y upwards from the bottom, image rows downwards from the top.
            // With a height of 720, a point at y 700 becomes 20.
            float y = Screen.Height - s.Y;
            // Taking the extremes of the four corners gives the enclosing upright box, whatever
            // order the corners come in and even for a rotated object.
            left = MathF.Min(left, s.X);
            right = MathF.Max(right, s.X);
            top = MathF.Min(top, y);
            bottom = MathF.Max(bottom, y);
        }

        return [Round(left), Round(top), Round(right), Round(bottom)];
    }

    /// <summary>
    /// Two decimals keep the JSON short; exact halves go to the even digit, so 10.125 becomes
    /// 10.12.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 2);

    /// <summary>
    /// Maps channels from 0..1 to 0..255 and drops alpha. Clamping comes first, so 1.2 gives 255
    /// rather than 306; 0.5 gives 127.5, which rounds to 128.
    /// </summary>
    private static int[] Rgb(Color c) =>
        [(int)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f), (int)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f), (int)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f)];
}
