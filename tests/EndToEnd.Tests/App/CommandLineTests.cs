/*
 * Checks how `CommandLine.Parse` turns an argument array into `AppOptions`, and which input it
 * refuses with a `CommandLineException`, without starting the application.
 */
using global::App;

namespace EndToEnd.Tests.App;

public class CommandLineTests
{
    [Fact]
    public void Parse_EveryOption_KeepsValues()
    {
        // Covers both spellings, `--name value` and `--name=value`, and the value's case is kept.
        // The comparison needs `AppOptions` to have value equality.
        AppOptions o = CommandLine.Parse([
            "--headless", "--frames", "12", "--dump-scene", "out/scene.json", "--platform=Android",
            "--device", "pixel", "--data-dir", "/tmp/d", "--endpoints", "ep.json", "--log-console",
        ]);

        Assert.Equal(
            new AppOptions
            {
                Headless = true,
                Frames = 12,
                DumpScenePath = "out/scene.json",
                Platform = "Android",
                Device = "pixel",
                DataDir = "/tmp/d",
                EndpointsFile = "ep.json",
                LogConsole = true,
            },
            o);
    }

    [Fact]
    public void Parse_NoArguments_WindowWithoutFrameLimit()
    {
        Assert.Equal(new AppOptions(), CommandLine.Parse([]));
    }

    /// <summary>
    /// Covers missing, zero, negative, non-numeric and too large counts (99999999999 exceeds a
    /// 32-bit integer), an option in a value's place, a flag given a value, a repeated flag,
    /// unknown words, and a screenshot requested while headless.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--frames", "--headless")]
    [InlineData("--screenshot", "")]
    [InlineData("--headless=yes")]
    [InlineData("--headless", "--headless")]
    [InlineData("--fullscreen")]
    [InlineData("stray")]
    [InlineData("--headless", "--screenshot", "a.png")]
    public void Parse_BadInput_ThrowsWithMessage(params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}
