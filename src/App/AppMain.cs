using Engine;
using Engine.Raylib;
using Engine.Rendering;

namespace App;

/// <summary>The executable's entry: parses the command line and runs the chosen host.</summary>
internal static class AppMain
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    /// <summary>Headless frame size, the reference resolution.</summary>
    private const int HeadlessWidth = 1334;
    private const int HeadlessHeight = 750;

    /// <summary>Runs the application; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        AppOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            error.WriteLine(e.Message);
            error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }

        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        EngineLog.WriteToStandardOutput = options.LogConsole;
        return options.Headless ? RunHeadless(options) : RunWindow(options, error);
    }

    private static int RunHeadless(AppOptions options)
    {
        using var stop = new CancelOnCtrlC();
        var backend = new HeadlessRenderBackend();
        var screen = new PlaceholderScreen();
        long frames = 0;
        while (!stop.Requested && (options.Frames is not { } max || frames < max))
        {
            backend.BeginFrame(HeadlessWidth, HeadlessHeight);
            backend.Draw(screen.Next(HeadlessWidth, HeadlessHeight));
            backend.EndFrame();
            frames++;
        }

        return ExitOk;
    }

    private static int RunWindow(AppOptions options, TextWriter error)
    {
        using var host = new RaylibHost(new RaylibHostOptions());
        using var stop = new CancelOnCtrlC(host.RequestClose);
        var screen = new PlaceholderScreen();
        try
        {
            host.Run(_ => screen.Next(host.Width, host.Height), options.Frames ?? 0);
        }
        catch (InvalidOperationException e) when (!host.IsOpen)
        {
            error.WriteLine(e.Message);
            return ExitFailed;
        }

        if (options.ScreenshotPath is { } path)
        {
            try
            {
                host.Screenshot(path);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
            {
                error.WriteLine("Screenshot failed: " + e.Message);
                return ExitFailed;
            }
        }

        return ExitOk;
    }
}
