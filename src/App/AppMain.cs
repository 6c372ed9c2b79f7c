using DeviceSim;
using DeviceSim.ProxyLibrary;
using Engine;
using Engine.Hosting;
using Engine.Raylib;

namespace App;

/// <summary>The executable's entry: parses the command line, sets the engine up and runs the chosen host.</summary>
internal static class AppMain
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    /// <summary>
    /// Runs the application; returns the process exit code: the code given to <see cref="Application.Quit(int)"/>,
    /// else 0 on a normal end. <paramref name="bootScene"/> builds the first scene (default <see cref="ZORuvav.ClientBoot.Start"/>);
    /// it runs on the main thread once the engine is set up.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Action? bootScene = null)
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

        InputScript? input = null;
        if (options.InputFile is { } inputFile)
        {
            try
            {
                input = InputScript.Load(inputFile);
            }
            catch (InputScriptException e)
            {
                return BadArgument(error, e.Message);
            }
        }

        // The full console goes to standard output only on request; errors always reach the error stream.
        EngineLog.WriteToStandardOutput = options.LogConsole;
        using var echo = options.LogConsole ? null : new ErrorEcho(error);
        try
        {
            if (Configure(options, error) is { } failed)
            {
                return failed;
            }

            bootScene ??= () => ZORuvav.ClientBoot.Start();
            if (input is not null)
            {
                // The boot scene runs once the host's loop exists and before its first frame: frame 1 is the first run.
                var boot = bootScene;
                bootScene = () =>
                {
                    input.Attach(EngineLoop.Current!, error.WriteLine);
                    boot();
                };
            }

            return options.Headless ? RunHeadless(options, bootScene, error) : RunWindow(options, bootScene, error);
        }
        finally
        {
            s_proxyLibrary?.Dispose();
            s_proxyLibrary = null;
            DeviceSimulator.Uninstall();
            AdMediationSdk.Current = null;
            ZORuvav.AnalyticsSdk.Current = null;
            ZORuvav.AttributionSdk.Current = null;
            ZORuvav.OfferwallSdk.Current = null;
        }
    }

    /// <summary>Process-wide settings that do not need the frame loop; null when they took, else an exit code.</summary>
    private static int? Configure(AppOptions options, TextWriter error)
    {
        try
        {
            HostConfiguration.Apply(options.Platform, options.DataDir);
        }
        catch (ArgumentException e)
        {
            return BadArgument(error, e.Message);
        }

        // Checked before the first frame: a folder that cannot be used would leave a run that looks alive
        // on the boot scene with no store, no log and no script layer.
        string data = Application.PersistentDataPath;
        if (Application.CheckFolder(data) is { } problem)
        {
            string message = "data folder " + data + " cannot be used: " + problem;
            if (options.DataDir is null)
            {
                error.WriteLine(message);
                return ExitFailed;
            }

            return BadArgument(error, message);
        }

        try
        {
            (options.Device is { } device ? DeviceProfile.LoadNamed(device) : DeviceProfile.Machine).Apply();
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return BadArgument(error, e.Message);
        }

        // The launcher's server sets: the packaged settings unless the command line names a file, which
        // must then be read and valid (nothing of it falls back to the development server).
        ZORuvav.EndpointSettings.OverridePath = null;
        ZORuvav.EndpointSettings.Reload();
        if (options.EndpointsFile is { } endpoints)
        {
            string full = Path.GetFullPath(endpoints);
            try
            {
                ZORuvav.EndpointSettings.UseFile(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                return BadArgument(error, "endpoints file " + full + " cannot be used: " + e.Message);
            }
        }

        ZORuvav.AnalyticsSdk.Current = new AnalyticsSdkStandIn();
        return null;
    }

    private static int BadArgument(TextWriter error, string message)
    {
        error.WriteLine(message);
        error.WriteLine(CommandLine.Usage);
        return ExitUsage;
    }

    /// <summary>Settings that need the frame loop's thread: the simulated phone's Java runtime.</summary>
    private static void StartPlatform()
    {
        if (Application.Platform == RuntimePlatform.Android)
        {
            // The maker's proxy library answers its own classes and hands the rest to the phone.
            var device = DeviceSimulator.Install();
            s_proxyLibrary = ProxyLibrarySimulator.Install(device.Runtime);
        }

        // The phones' ad-mediation SDK is simulated: start-up and loads succeed, a show rewards and closes after 1 s.
        // Elsewhere no SDK is present and the wrapper's start-up fails.
        AdMediationSdk.Current = Application.IsMobilePlatform ? AdMediationSdkStandIn.Sim() : null;

        // So are the phones' attribution SDK and offerwall; neither sends anything.
        ZORuvav.AttributionSdk.Current = Application.IsMobilePlatform ? new AttributionSdkStandIn() : null;
        ZORuvav.OfferwallSdk.Current = Application.IsMobilePlatform ? new OfferwallSdkStandIn() : null;
    }

    private static ProxyLibrarySimulator? s_proxyLibrary;

    private static string TagSettingsPath => Path.Combine(Application.DataPath, TagsAndLayers.RelativePath);

    private static int RunHeadless(AppOptions options, Action bootScene, TextWriter error)
    {
        using var host = new HeadlessHost(settingsPath: File.Exists(TagSettingsPath) ? TagSettingsPath : null);
        using var stop = new StopOnSignal();
        StartPlatform();
        bootScene();
        host.Run(options.Frames, () => stop.Requested);
        return Finish(host.Loop, options, error);
    }

    private static int RunWindow(AppOptions options, Action bootScene, TextWriter error)
    {
        using var loop = new EngineLoop();
        if (File.Exists(TagSettingsPath))
        {
            TagsAndLayers.Load(TagSettingsPath);
        }

        // A device profile sets the wanted window size; the window then reports its real size to Screen.
        var windowOptions = options.Device is null
            ? new RaylibHostOptions()
            : new RaylibHostOptions { Width = Screen.Width, Height = Screen.Height };
        RaylibHost host;
        try
        {
            host = new RaylibHost(windowOptions);
        }
        catch (ArgumentException e)
        {
            error.WriteLine("Could not open a window: " + e.Message);
            return ExitFailed;
        }

        using var owned = host;
        using var stop = new StopOnSignal(host.RequestClose);
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine(e.Message);
            return ExitFailed;
        }

        // The display can go away under a running window (a killed X server): the run still ends properly,
        // unless it already had (the window's own closing can find the display gone).
        bool finished = false;
        host.DisplayLost += () =>
        {
            error.WriteLine("The display was lost; the run ends.");
            if (!finished)
            {
                Finish(loop, options, error);
            }

            error.Flush();
        };

        StartPlatform();
        bootScene();
        host.Run(loop, options.Frames ?? 0);
        if (options.ScreenshotPath is { } path)
        {
            try
            {
                host.Screenshot(path);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
            {
                error.WriteLine("Screenshot failed: " + e.Message);
                finished = true;
                loop.NotifyQuit();
                return ExitFailed;
            }
        }

        finished = true;
        return Finish(loop, options, error);
    }

    /// <summary>The end of every run: the scene dump of the last frame, then the quit hooks and the saved prefs.</summary>
    private static int Finish(EngineLoop loop, AppOptions options, TextWriter error)
    {
        int code = ExitOk;
        if (options.DumpScenePath is { } dumpPath)
        {
            try
            {
                string full = Path.GetFullPath(dumpPath);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, SceneDump.ToJson());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine("Scene dump failed: " + e.Message);
                code = ExitFailed;
            }
        }

        loop.NotifyQuit();
        return Application.IsQuitRequested ? Application.ExitCode : code;
    }
}
