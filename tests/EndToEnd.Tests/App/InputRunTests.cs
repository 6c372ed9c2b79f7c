/*
 * Runs the executable in process with an input script, to check that scripted pointer events drive
 * the interface and that an unusable script ends the run with the usage exit code. Each run test
 * puts its script in the temporary folder held by the base class, calls AppMain.Run, and judges
 * the run by its exit code, its error text and, for the good script, the dumped scene.
 */
using global::App;

namespace EndToEnd.Tests.App;

/// <summary>The executable replaying an input script: it clicks through from the login panel to the main scene.</summary>
[Collection("Engine")]
public sealed class InputRunTests : OfflineRun
{
    public InputRunTests()
        : base("input-")
    {
    }

    [Fact]
    public void Parse_Input_KeepsTheFile() =>
        Assert.Equal("press.json", CommandLine.Parse(["--input", "press.json"]).InputFile);

    [Fact]
    public void Run_Headless_PressingTheLoginButtonReachesTheMainSceneStage()
    {
        string input = Path.Combine(Dir, "press-login.json");
        // Release follows press by two frames, and 98 of the 200 frames remain for the main scene
        // to load.
        File.WriteAllText(input, """
            [{"frame": 100, "type": "pointerDown", "object": "LoginButton"},
             {"frame": 102, "type": "pointerUp", "object": "LoginButton"}]
            """);
        string dump = Path.Combine(Dir, "scene.json");
        var error = new StringWriter();

        int code = AppMain.Run(
            ["--headless", "--frames", "200", "--input", input, "--data-dir", Path.Combine(Dir, "data"), "--endpoints", EndpointsFile, "--dump-scene", dump],
            new StringWriter(), error);

        Assert.Equal(AppMain.ExitOk, code);
        // Complaints about a script start with these words, so their absence shows that the script
        // was accepted.
        Assert.DoesNotContain("Input script", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("[Stage]MainSceneStage", DumpRootNames(dump));
    }

    [Theory]
    [InlineData(null, "cannot be read")]
    [InlineData("[{\"frame\": 1, \"type\": \"click\"}]", "event 1: \"type\" must be")]
    [InlineData("{\"frame\": 1}", "expected a list of events")]
    public void Run_BadInputFile_ExitsTwoWithTheReason(string? content, string reason)
    {
        string input = Path.Combine(Dir, "input.json");
        // Null content leaves the file unwritten, which gives the unreadable case.
        if (content is not null)
        {
            File.WriteAllText(input, content);
        }

        var error = new StringWriter();

        int code = AppMain.Run(["--headless", "--frames", "5", "--input", input], new StringWriter(), error);

        Assert.Equal(AppMain.ExitUsage, code);
        Assert.Contains("Input script " + input, error.ToString(), StringComparison.Ordinal);
        Assert.Contains(reason, error.ToString(), StringComparison.Ordinal);
    }
}
