using System.Reflection;

namespace Engine;

/// <summary>
/// Process-wide facts about the running client: platform, paths, version, network, focus, quitting.
/// Readable from any thread; hosts configure it once at start through <see cref="Hosting.HostConfiguration"/>.
/// </summary>
public static class Application
{
    private const string ProductFolder = "Morvane";
    private static readonly object s_lock = new();
    private static RuntimePlatform? s_platformOverride;
    private static string? s_version;
    private static string? s_dataPath;
    private static string? s_persistentDataPath;
    private static string? s_temporaryCachePath;
    private static IUrlOpener s_urlOpener = new RecordingUrlOpener();
    private static volatile bool s_quitRequested;

    /// <summary>Raised once per <see cref="Quit(int)"/> call that starts quitting; the host ends the loop.</summary>
    public static event Action<int>? QuitRequested;

    /// <summary>Raised on the main thread by the frame loop when the window gains (true) or loses focus.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised on the main thread by the frame loop when the app is paused (true, e.g. minimised) or resumed.</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>
    /// Every console entry: text, stack trace, type. Raised on the thread that wrote the entry.
    /// Same source as <see cref="EngineLog.MessageReceived"/>.
    /// </summary>
    public static event Action<string, string, LogType>? LogMessageReceived
    {
        add => EngineLog.MessageReceived += value;
        remove => EngineLog.MessageReceived -= value;
    }

    /// <summary>The reported platform: the real one, or the phone chosen with <c>--platform</c>.</summary>
    public static RuntimePlatform Platform => s_platformOverride ?? HostPlatform;

    /// <summary>The platform of the machine itself, ignoring any override.</summary>
    public static RuntimePlatform HostPlatform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    public static bool IsEditor => Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Always true: there is no edit mode.</summary>
    public static bool IsPlaying => true;

    /// <summary>The client version: the entry assembly's informational version without its build suffix.</summary>
    public static string Version
    {
        get => s_version ??= ReadEntryVersion();
        internal set => s_version = value;
    }

    /// <summary>
    /// Root of the packaged, read-only data (holds "Resources", "StreamingAssets", "Devices",
    /// "ProjectSettings"). Default: "Data" beside the executable. The asset loader reads the same value.
    /// </summary>
    public static string DataPath
    {
        get => s_dataPath ??= Path.Combine(AppContext.BaseDirectory, "Data");
        internal set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            s_dataPath = Path.GetFullPath(value);
            Resources.ResetIndex();
        }
    }

    /// <summary>The packaged streaming assets: <see cref="DataPath"/> + "/StreamingAssets".</summary>
    public static string StreamingAssetsPath => DataPath + "/StreamingAssets";

    /// <summary>
    /// Writable per-user folder that survives restarts (set with <c>--data-dir</c>; default the user's
    /// local application data + "/Morvane"). Created on first read when it can be; a folder that cannot be
    /// made is no exception here: the first use of the path fails instead. Hosts check it with
    /// <see cref="CheckFolder"/> before the first frame.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = s_persistentDataPath ??= DefaultPersistentDataPath();
            TryCreate(path);
            return path;
        }

        internal set
        {
            var full = Path.GetFullPath(value);
            if (full == s_persistentDataPath)
            {
                return;
            }

            Prefs.Detach();
            s_persistentDataPath = full;
        }
    }

    /// <summary>
    /// Writable cache folder the system may lose between runs, private to the user: made with mode 0700, and
    /// refused (<see cref="UnauthorizedAccessException"/>) when it is not a folder of this user. Created on first read.
    /// </summary>
    /// <exception cref="UnauthorizedAccessException">The folder belongs to another user or is no plain folder.</exception>
    /// <exception cref="IOException">The folder cannot be made.</exception>
    public static string TemporaryCachePath
    {
        get
        {
            var path = s_temporaryCachePath ??= Path.Combine(Path.GetTempPath(), ProductFolder);
            PrivateFolder.Ensure(path);
            return path;
        }

        internal set => s_temporaryCachePath = Path.GetFullPath(value);
    }

    /// <summary>Network state as reported by the host (tests and hosts set it).</summary>
    public static NetworkReachability InternetReachability { get; internal set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>
    /// Frames per second the window host aims for; 0 or less lets the host choose (60). Any thread; the host
    /// reads it every frame. Same value as <see cref="EngineSettings.TargetFrameRate"/>.
    /// </summary>
    public static int TargetFrameRate
    {
        get => EngineSettings.TargetFrameRate;
        set => EngineSettings.TargetFrameRate = value;
    }

    /// <summary>Whether the window has input focus (kept by the frame loop).</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>Whether the app is paused, e.g. minimised (kept by the frame loop).</summary>
    public static bool IsPaused { get; private set; }

    /// <summary>True once <see cref="Quit(int)"/> was called.</summary>
    public static bool IsQuitRequested => s_quitRequested;

    /// <summary>Exit code given to the last <see cref="Quit(int)"/>.</summary>
    public static int ExitCode { get; private set; }

    /// <summary>What <see cref="OpenUrl"/> hands addresses to. The headless default only records them.</summary>
    public static IUrlOpener UrlOpener
    {
        get => s_urlOpener;
        internal set => s_urlOpener = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Null when <paramref name="path"/> is a folder this process can make (if missing), list and write
    /// into; else the reason it cannot be used. Writes and removes a small probe file.
    /// </summary>
    public static string? CheckFolder(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            string full = Path.GetFullPath(path);
            if (File.Exists(full))
            {
                return "it is a file, not a folder";
            }

            Directory.CreateDirectory(full);
            _ = Directory.EnumerateFileSystemEntries(full).Any();
            string probe = Path.Combine(full, ".write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
#pragma warning disable CA1031 // Every failure is a reason the folder cannot be used.
        catch (Exception e)
#pragma warning restore CA1031
        {
            return e.Message;
        }
    }

    /// <summary>Asks the host to end the app after the current frame. Any thread; repeated calls only update the code.</summary>
    public static void Quit(int exitCode = 0)
    {
        bool first;
        lock (s_lock)
        {
            ExitCode = exitCode;
            first = !s_quitRequested;
            s_quitRequested = true;
        }

        if (first)
        {
            QuitRequested?.Invoke(exitCode);
        }
    }

    /// <summary>
    /// Opens an absolute http or https address outside the app. Anything else is refused with a warning.
    /// </summary>
    public static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.Warning("OpenUrl refused (only absolute http/https addresses): " + url);
            return;
        }

        s_urlOpener.Open(uri);
    }

    /// <summary>Sets the reported platform from a <c>--platform</c> value: "android", "ios", or null for the real one.</summary>
    /// <exception cref="ArgumentException">The name is none of these.</exception>
    internal static void SetPlatformOverride(string? name)
    {
        s_platformOverride = name?.ToUpperInvariant() switch
        {
            null or "" => null,
            "ANDROID" => RuntimePlatform.Android,
            "IOS" => RuntimePlatform.IPhonePlayer,
            _ => throw new ArgumentException("unknown platform: " + name, nameof(name)),
        };
    }

    internal static void SetPlatformOverride(RuntimePlatform? platform) => s_platformOverride = platform;

    /// <summary>
    /// Called by the frame loop when it delivers a focus notification: updates <see cref="IsFocused"/> and
    /// raises <see cref="FocusChanged"/>. Main thread.
    /// </summary>
    /// <returns>False, and nothing is raised, when the state was already <paramref name="focused"/>.</returns>
    internal static bool NotifyFocus(bool focused)
    {
        if (focused == IsFocused)
        {
            return false;
        }

        IsFocused = focused;
        RaiseEach(FocusChanged, focused);
        return true;
    }

    /// <summary>
    /// Called by the frame loop when it delivers a pause notification: updates <see cref="IsPaused"/> and
    /// raises <see cref="PauseChanged"/>. Main thread.
    /// </summary>
    /// <returns>False, and nothing is raised, when the state was already <paramref name="paused"/>.</returns>
    internal static bool NotifyPause(bool paused)
    {
        if (paused == IsPaused)
        {
            return false;
        }

        IsPaused = paused;
        RaiseEach(PauseChanged, paused);
        return true;
    }

    /// <summary>Forgets an earlier <see cref="Quit(int)"/>: a new frame loop starts a new run.</summary>
    internal static void ClearQuit()
    {
        lock (s_lock)
        {
            s_quitRequested = false;
            ExitCode = 0;
        }
    }

    /// <summary>Back to the start state (tests).</summary>
    internal static void ResetForTests()
    {
        s_platformOverride = null;
        s_version = null;
        s_dataPath = null;
        Resources.ResetIndex();
        s_temporaryCachePath = null;
        s_urlOpener = new RecordingUrlOpener();
        s_quitRequested = false;
        ExitCode = 0;
        IsFocused = true;
        IsPaused = false;
        InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        QuitRequested = null;
        FocusChanged = null;
        PauseChanged = null;
    }

    // One failing handler must not keep the others (or the frame) from running.
    private static void RaiseEach(Action<bool>? handlers, bool value)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                d(value);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    private static string DefaultPersistentDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), ProductFolder);

    private static void TryCreate(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Reported by whoever uses the path; the App refuses such a folder before the first frame.
        }
    }

    private static string ReadEntryVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            int plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? informational[..plus] : informational;
        }

        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
