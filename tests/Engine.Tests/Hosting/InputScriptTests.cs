/*
 * Checks input scripts, JSON lists of key and pointer events that are replayed on given frames.
 * Parse or Load turns bytes into an ordered event list or throws InputScriptException with the
 * place and reason; Attach then hooks the script to a host's loop, which feeds the events into
 * Input as frames run. The parsing tests need no host. The Attach tests step a real one and read
 * Input after each frame, so the script must be attached before the frames it speaks of.
 */
using System.Numerics;
using System.Text;
using Engine.Hosting;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Hosting;

[Collection("Engine")]
public sealed class InputScriptTests
{
    private static InputScript Parse(string json) => InputScript.Parse(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Each row pairs a bad script with a part of the message it must give. Less obvious rows:
    /// events are numbered from 1 in messages; the key "32" is refused although .NET enum parsing
    /// accepts numbers; a position needs either both coordinates or an object name, never a mix;
    /// and the last row is well-formed but nested too deeply.
    /// </summary>
    [Theory]
    [InlineData("", "not JSON")]
    [InlineData("{}", "expected a list")]
    [InlineData("[1]", "event 1: expected an object")]
    [InlineData("[{\"type\":\"keyDown\",\"key\":\"Space\"}]", "\"frame\" is missing")]
    [InlineData("[{\"frame\":0,\"type\":\"keyDown\",\"key\":\"Space\"}]", "\"frame\" must be a whole number from 1")]
    [InlineData("[{\"frame\":1.5,\"type\":\"keyDown\",\"key\":\"Space\"}]", "\"frame\" must be")]
    [InlineData("[{\"frame\":1,\"type\":\"keyDown\",\"key\":\"Space\"},{\"frame\":2,\"type\":\"tap\"}]", "event 2: \"type\" must be")]
    [InlineData("[{\"frame\":1,\"type\":\"keyDown\",\"key\":\"Spacebar\"}]", "\"key\" must name a key")]
    [InlineData("[{\"frame\":1,\"type\":\"keyDown\",\"key\":\"32\"}]", "\"key\" must name a key")]
    [InlineData("[{\"frame\":1,\"type\":\"keyDown\",\"key\":\"\"}]", "\"key\" must name a key")]
    [InlineData("[{\"frame\":1,\"type\":\"keyDown\",\"key\":\"A\",\"x\":1}]", "a key event takes no")]
    [InlineData("[{\"frame\":1,\"type\":\"pointerDown\",\"x\":1}]", "needs \"x\" and \"y\", or \"object\"")]
    [InlineData("[{\"frame\":1,\"type\":\"pointerDown\",\"x\":1,\"y\":2,\"object\":\"B\"}]", "needs \"x\" and \"y\", or \"object\"")]
    [InlineData("[{\"frame\":1,\"type\":\"pointerDown\",\"object\":\"\"}]", "needs \"x\" and \"y\", or \"object\"")]
    [InlineData("[{\"frame\":1,\"type\":\"pointerDown\",\"x\":1,\"y\":1e30}]", "\"y\" must be a number of pixels")]
    [InlineData("[{\"frame\":1,\"type\":\"pointerUp\",\"x\":1,\"y\":2,\"button\":3}]", "\"button\" must be 0, 1 or 2")]
    [InlineData("[{\"frame\":1,\"type\":\"pointerUp\",\"x\":1,\"y\":2,\"where\":3}]", "unknown member \"where\"")]
    [InlineData("[[[[[[1]]]]]]", "not JSON")]
    public void Parse_BadScript_SaysWhereAndWhy(string json, string fragment)
    {
        var e = Assert.Throws<InputScriptException>(() => Parse(json));
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_TooManyEventsOrTooLargeFile_Refused()
    {
        // One event over the limit is enough to be refused; each event is valid by itself, so only
        // the count can be at fault.
        var many = "[" + string.Join(",", Enumerable.Repeat("{\"frame\":1,\"type\":\"keyDown\",\"key\":\"A\"}", InputScript.MaxEvents + 1)) + "]";
        Assert.Contains("at most", Assert.Throws<InputScriptException>(() => Parse(many)).Message, StringComparison.Ordinal);

        string path = Path.GetTempFileName();
        try
        {
            // The content is only zero bytes, which is not JSON either, so the "larger than"
            // message shows that size is judged before content.
            File.WriteAllBytes(path, new byte[InputScript.MaxFileBytes + 1]);
            Assert.Contains("larger than", Assert.Throws<InputScriptException>(() => InputScript.Load(path)).Message, StringComparison.Ordinal);
            // With the file gone, the same Load must wrap the read error in an
            // InputScriptException.
            File.Delete(path);
            Assert.Contains("cannot be read", Assert.Throws<InputScriptException>(() => InputScript.Load(path)).Message, StringComparison.Ordinal);
        }
        finally
        {
            // File.Delete does nothing for a file that is already gone, so this works whether or
            // not the test got as far as deleting it.
            File.Delete(path);
        }
    }

    [Fact]
    public void Parse_EventsOrderedByFrameKeepingWrittenOrderWithinAFrame()
    {
        // Frames are written as 5, 2, 5, 2 and come out as 2, 2, 5, 5. Within frame 5, keyUp A
        // stays ahead of keyDown B, so the sort has to be stable. A pointer event without "button"
        // gets 0, and one with an object has no position.
        var script = Parse("""
            [{"frame": 5, "type": "keyUp", "key": "A"}, {"frame": 2, "type": "pointerDown", "x": 3, "y": 4, "button": 1},
             {"frame": 5, "type": "keyDown", "key": "B"}, {"frame": 2, "type": "pointerUp", "object": "Ok"}]
            """);

        Assert.Equal(
            [
                new InputScriptEvent(2, InputScriptAction.PointerDown, KeyCode.None, 1, new Vector2(3, 4), null),
                new InputScriptEvent(2, InputScriptAction.PointerUp, KeyCode.None, 0, null, "Ok"),
                new InputScriptEvent(5, InputScriptAction.KeyUp, KeyCode.A, 0, null, null),
                new InputScriptEvent(5, InputScriptAction.KeyDown, KeyCode.B, 0, null, null),
            ],
            script.Events);
    }

    [Fact]
    public void Attach_KeysAndPointerArriveOnTheirFramesAndThePointerStays()
    {
        using var host = new HeadlessHost();
        // One frame runs before Attach to show that script frames count from the attachment:
        // script frame 2 is the host's third step, and the step right after Attach brings no
        // input.
        host.Step();
        Parse("""
            [{"frame": 2, "type": "keyDown", "key": "Space"}, {"frame": 2, "type": "pointerDown", "x": 10, "y": 20},
             {"frame": 3, "type": "keyUp", "key": "Space"}, {"frame": 4, "type": "pointerUp", "x": 30, "y": 40}]
            """).Attach(host.Loop);

        host.Step();
        Assert.False(Input.AnyKey);

        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(10, 20), Input.MousePosition);

        // A host writing its own pointer position between frames does not move the scripted pointer.
        host.Input.MousePosition = new Vector2(500, 500);
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        // Frame 3 has no pointer event, so the button pressed in frame 2 is still held.
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(new Vector2(10, 20), Input.MousePosition);

        host.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(new Vector2(30, 40), Input.MousePosition);
    }

    [Fact]
    public void Attach_PointerAtNamedObject_ClicksItsCentre_MissingObjectReported()
    {
        using var ui = new UiScene();
        // The offset and size matter below: a click by object name must land on this rectangle.
        var button = UiScene.Add<Button>("Ok", ui.Canvas.Transform, new Vector2(200f, -100f), new Vector2(80f, 30f));
        button.SceneObject.AddComponent<Image>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var problems = new List<string>();
        Parse("""
            [{"frame": 2, "type": "pointerDown", "object": "Ok"}, {"frame": 3, "type": "pointerUp", "object": "Ok"},
             {"frame": 4, "type": "pointerDown", "object": "Gone"}]
            """).Attach(ui.Host.Loop, problems.Add);

        // Frame 2 presses, frame 3 releases on the same button, which makes one click, and frame 4
        // names an object that does not exist.
        ui.Host.RunFrames(4);

        Assert.Equal(1, clicks);
        // (667, 375) plus the button's offset (200, -100) gives (867, 275). The failed event of
        // frame 4 leaves the pointer there.
        Assert.Equal(new Vector2(667f + 200f, 375f - 100f), Input.MousePosition);
        // A missing object is reported to the callback with its frame and does not stop the run.
        Assert.Equal(["Input script: frame 4: no active object named Gone."], problems);
    }
}
