using System.Diagnostics;
using System.Reflection;
using Engine;
using Engine.Java;

namespace DeviceSim;

/// <summary>
/// The simulated phone. <see cref="Install"/> registers its Java runtime, so the Android paths of the
/// system run here. Nothing in it sends data anywhere.
/// </summary>
public sealed class DeviceSimulator
{
    private readonly List<string> _sharedFiles = [];
    private int _restarts;

    private DeviceSimulator()
    {
        Runtime = new SimulatedJavaRuntime();
        Activity = JavaObject.Wrap(PlayerClass.ActivityClassName, new object());
        var activityClass = new SimulatedJavaClass(PlayerClass.ActivityClassName);
        Phone.Define(Runtime, activityClass);
        Runtime.Define(activityClass);
        Runtime.Define(PlayerClass.Create(Activity));
        Runtime.Define(ZORuvavUtilClass.Create(this));
    }

    /// <summary>The installed simulator, or null.</summary>
    public static DeviceSimulator? Current { get; private set; }

    /// <summary>Also write every traced Java call to the console.</summary>
    public static bool TraceToConsole { get; set; }

    public SimulatedJavaRuntime Runtime { get; }

    /// <summary>Telephony and secure settings of the phone.</summary>
    public PhoneServices Phone { get; } = new();

    /// <summary>The activity in the player class's "currentActivity".</summary>
    public JavaObject Activity { get; }

    /// <summary>
    /// Starts a program with arguments; the restart uses it. Default: start the process directly
    /// (no shell). Tests replace it.
    /// </summary>
    public Action<string, IReadOnlyList<string>> Launcher { get; set; } = StartProcess;

    /// <summary>Paths offered for sharing so far, oldest first.</summary>
    public IReadOnlyList<string> SharedFiles
    {
        get
        {
            lock (_sharedFiles)
            {
                return _sharedFiles.ToArray();
            }
        }
    }

    /// <summary>How many restarts were asked for.</summary>
    public int RestartCount => Volatile.Read(ref _restarts);

    /// <summary>
    /// Makes the simulated phone the Java runtime. Call once at start, on the main thread, when the
    /// platform is Android; a second call replaces the first.
    /// </summary>
    public static DeviceSimulator Install()
    {
        var simulator = new DeviceSimulator();
        JavaRuntime.Register(simulator.Runtime);
        Current = simulator;
        return simulator;
    }

    /// <summary>Removes the runtime again (tests).</summary>
    public static void Uninstall()
    {
        if (Current is not null && ReferenceEquals(JavaRuntime.Current, Current.Runtime))
        {
            JavaRuntime.Unregister();
        }

        Current = null;
    }

    internal void Share(string path)
    {
        lock (_sharedFiles)
        {
            _sharedFiles.Add(path);
        }

        EngineLog.Log("ShareFile: " + path);
    }

    internal void Restart()
    {
        Interlocked.Increment(ref _restarts);
        var (program, args) = OwnCommandLine();
        EngineLog.Log("RestartApplication: " + program);
        Launcher(program, args);
        Application.Quit(0);
    }

    /// <summary>Our own executable and the arguments it was started with.</summary>
    internal static (string Program, IReadOnlyList<string> Args) OwnCommandLine()
    {
        var program = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var args = Environment.GetCommandLineArgs().Skip(1).ToList();
        if (Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // Started as "dotnet app.dll": the host program needs the app again.
            var entry = Assembly.GetEntryAssembly()?.Location;
            if (!string.IsNullOrEmpty(entry))
            {
                args.Insert(0, entry);
            }
        }

        return (program, args);
    }

    private static void StartProcess(string program, IReadOnlyList<string> args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info);
    }
}
