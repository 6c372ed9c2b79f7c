/*
 * Tests the command line of the application: two tests call AppMain.Run inside the test process
 * and read its writers, and one starts the built assembly as a separate process. The in-process
 * tests share static engine state, hence the common collection.
 */
using System.Diagnostics;
using Engine;
using global::App;

namespace EndToEnd.Tests.App;

[Collection("Engine")]
public class AppMainTests
{
    [Fact]
    public void Run_HeadlessFrames_ExitsZero()
    {
        // The echo flag is static, so it is restored in the finally block even when an assertion
        // fails.
        bool echo = EngineLog.WriteToStandardOutput;
        try
        {
            var output = new StringWriter();
            var error = new StringWriter();

            int code = AppMain.Run(["--headless", "--frames", "5"], output, error);

            Assert.Equal(AppMain.ExitOk, code);
            Assert.Equal(string.Empty, error.ToString());
        }
        finally
        {
            EngineLog.WriteToStandardOutput = echo;
        }
    }

    [Fact]
    public void Run_UnknownOption_ExitsTwoWithUsage()
    {
        var error = new StringWriter();

        int code = AppMain.Run(["--bogus"], new StringWriter(), error);

        Assert.Equal(AppMain.ExitUsage, code);
        Assert.Contains("Unknown option --bogus", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("Usage:", error.ToString(), StringComparison.Ordinal);
    }

    [Fact(Timeout = 60_000)]
    public async Task Executable_HeadlessFrames_ProcessExitsZero()
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Morvane.dll");
        // Uses the host that runs the tests when its path is known, otherwise whichever dotnet is
        // on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            // Ends before the launcher's first server answer: headless, that arrives at a fixed frame (about
            // the 18th), and without a server it is an error line.
            ArgumentList = { app, "--headless", "--frames", "10" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills an unread pipe blocks and would not
        // exit.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();

        await process.WaitForExitAsync();

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await stdout}{await stderr}");
        Assert.Equal(string.Empty, await stderr);
    }
}
