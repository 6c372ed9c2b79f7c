using System.Globalization;
using Engine;
using Engine.Java;

namespace DeviceSim.ProxyLibrary;

/// <summary>
/// The simulated "com.plenta.proxysdkandroidlibrary": every bridge class with its static "getInstance",
/// the methods and listener pairs the adapters call, and the engine's player class with "currentActivity".
/// Listener reports run on a separate library thread. Answers, failures and reports are scriptable and every
/// call is traced. Classes it does not know go to the next runtime, if any. Thread-safe.
/// </summary>
public sealed class ProxyLibrarySimulator : IJavaRuntime, IDisposable
{
    /// <summary>The library's Java package.</summary>
    public const string Package = BridgeShape.Package;

    private readonly object _lock = new();
    private readonly IJavaRuntime? _next;
    private readonly Dictionary<string, SimulatedBridge> _bridges = new(StringComparer.Ordinal);
    private readonly HashSet<string> _listenerInterfaces = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Class, string Method), object?> _answers = [];
    private readonly Dictionary<(string Class, string Method), int> _failures = [];
    private readonly List<ProxyLibraryCall> _trace = [];
    private readonly List<Exception> _listenerFailures = [];
    private readonly HashSet<string> _installedPackages = new(StringComparer.Ordinal);
    private readonly LibraryThread _thread;
    private readonly string _playerClass = AndroidPlayer.ClassName.Replace('.', '/');
    private bool _disposed;

    /// <param name="next">Runtime asked for every class this library does not hold (for example the framework's utility class).</param>
    public ProxyLibrarySimulator(IJavaRuntime? next = null)
    {
        _next = next;
        foreach (var shape in BridgeShape.All)
        {
            _bridges[shape.ClassName] = new SimulatedBridge(shape);
            if (shape.ListenerClassName is not null)
            {
                _listenerInterfaces.Add(shape.ListenerClassName);
            }
        }

        Activity = JavaObject.Wrap(SimulatedActivity.ClassName, new SimulatedActivity());
        _thread = new LibraryThread(OnListenerFailure);
    }

    /// <summary>The host activity that "currentActivity" holds while <see cref="HasActivity"/>.</summary>
    public JavaObject Activity { get; }

    /// <summary>Whether the player class's "currentActivity" holds <see cref="Activity"/> (true) or null.</summary>
    public bool HasActivity { get; set; } = true;

    /// <summary>What isNotificationEnabled answers and notifacationStatus reports.</summary>
    public bool NotificationsEnabled { get; set; } = true;

    /// <summary>The JSON text that getContactList reports through the device listener.</summary>
    public string ContactList { get; set; } = "[]";

    /// <summary>Managed id of the library thread that runs listener reports.</summary>
    public int LibraryThreadId => _thread.ManagedThreadId;

    /// <summary>A copy of the trace, oldest first.</summary>
    public IReadOnlyList<ProxyLibraryCall> Calls
    {
        get
        {
            lock (_lock)
            {
                return _trace.ToArray();
            }
        }
    }

    /// <summary>Exceptions that listeners threw on the library thread.</summary>
    public IReadOnlyList<Exception> ListenerFailures
    {
        get
        {
            lock (_lock)
            {
                return _listenerFailures.ToArray();
            }
        }
    }

    /// <summary>Makes a simulator and registers it as the Java runtime; the calling thread becomes Java's main thread.</summary>
    public static ProxyLibrarySimulator Install(IJavaRuntime? next = null)
    {
        var simulator = new ProxyLibrarySimulator(next);
        JavaRuntime.Register(simulator);
        return simulator;
    }

    /// <summary>The traced calls of <paramref name="bridge"/>.<paramref name="method"/>; bridge in short ("util.UtilsFunction") or full form.</summary>
    public IReadOnlyList<ProxyLibraryCall> CallsTo(string bridge, string method)
    {
        var name = Short(bridge);
        return Calls.Where(c => c.Bridge == name && c.Method == method).ToArray();
    }

    public void ClearTrace()
    {
        lock (_lock)
        {
            _trace.Clear();
        }
    }

    /// <summary>Makes <paramref name="method"/> of <paramref name="bridge"/> answer <paramref name="answer"/> from now on.</summary>
    public void SetAnswer(string bridge, string method, object? answer)
    {
        var shape = Require(bridge);
        RequireMethod(shape, method);
        lock (_lock)
        {
            _answers[(shape.ClassName, method)] = answer;
        }
    }

    /// <summary>Makes the next <paramref name="times"/> calls of <paramref name="method"/> (also "getInstance") throw a Java failure.</summary>
    public void FailNext(string bridge, string method, int times = 1)
    {
        var shape = Require(bridge);
        if (method != "getInstance")
        {
            RequireMethod(shape, method);
        }

        lock (_lock)
        {
            _failures[(shape.ClassName, method)] = times;
        }
    }

    /// <summary>Marks an Android package as installed (checkPackageExist answers true for it).</summary>
    public void InstallPackage(string packageName)
    {
        lock (_lock)
        {
            _installedPackages.Add(packageName);
        }
    }

    /// <summary>Whether a listener was handed to <paramref name="bridge"/>, and how many times.</summary>
    public int ListenerSetCount(string bridge)
    {
        var shape = Require(bridge);
        lock (_lock)
        {
            return _bridges[shape.ClassName].ListenerSetCount;
        }
    }

    /// <summary>
    /// Raises <paramref name="listenerMethod"/> of the listener registered on <paramref name="bridge"/>, on
    /// the library thread. Without a registered listener the report goes nowhere (traced as "dropped").
    /// </summary>
    /// <exception cref="ArgumentException">The bridge has no listener interface or no such listener method.</exception>
    public void Report(string bridge, string listenerMethod, params string?[] args)
    {
        var shape = Require(bridge);
        args ??= [null];
        if (!shape.ListenerMethods.TryGetValue(listenerMethod, out int count) || count != args.Length)
        {
            throw new ArgumentException(shape.ShortName + " has no listener method " + listenerMethod + " with " + args.Length + " arguments", nameof(listenerMethod));
        }

        Post(shape, listenerMethod, args);
    }

    /// <summary>Waits until every report posted so far has run on the library thread; false on time-out.</summary>
    public bool WaitIdle(TimeSpan timeout) => _thread.WaitIdle(timeout);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _thread.Dispose();
        if (ReferenceEquals(JavaRuntime.Current, this))
        {
            if (_next is not null)
            {
                JavaRuntime.Register(_next);
            }
            else
            {
                JavaRuntime.Unregister();
            }
        }
    }

    void IJavaRuntime.FindClass(string className)
    {
        if (_bridges.ContainsKey(className) || _listenerInterfaces.Contains(className) || className == _playerClass)
        {
            return;
        }

        if (_next is null)
        {
            throw new JavaException("java.lang.ClassNotFoundException", className.Replace('/', '.'));
        }

        _next.FindClass(className);
    }

    object? IJavaRuntime.CallStatic(string className, string method, object?[] args)
    {
        if (!_bridges.TryGetValue(className, out var bridge))
        {
            return _next is not null ? _next.CallStatic(className, method, args) : throw NoSuchMethod(className, method, args);
        }

        lock (_lock)
        {
            Trace(bridge.Shape.ShortName, method, args);
            if (method != "getInstance" || args.Length != 0)
            {
                throw NoSuchMethod(className, method, args);
            }

            ThrowIfScriptedFailure(bridge.Shape, method);
            return bridge.Instance ??= JavaObject.Wrap(className, bridge);
        }
    }

    object? IJavaRuntime.GetStatic(string className, string field)
    {
        if (className != _playerClass)
        {
            return _next is not null ? _next.GetStatic(className, field) : throw new JavaException("java.lang.NoSuchFieldError", className.Replace('/', '.') + "." + field);
        }

        lock (_lock)
        {
            Trace(AndroidPlayer.ClassName, field, []);
        }

        return field == AndroidPlayer.CurrentActivityField
            ? (HasActivity ? Activity : null)
            : throw new JavaException("java.lang.NoSuchFieldError", AndroidPlayer.ClassName + "." + field);
    }

    object IJavaRuntime.NewObject(string className, object?[] args) =>
        _next is not null && !_bridges.ContainsKey(className)
            ? _next.NewObject(className, args)
            : throw new JavaException("java.lang.InstantiationException", className.Replace('/', '.') + " is made through getInstance only");

    object? IJavaRuntime.Call(JavaObject target, string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.Peer is not SimulatedBridge bridge)
        {
            return _next is not null ? _next.Call(target, method, args) : throw NoSuchMethod(target.ClassName, method, args);
        }

        return Invoke(bridge, method, args);
    }

    object? IJavaRuntime.Get(JavaObject target, string field)
    {
        ArgumentNullException.ThrowIfNull(target);
        return _next is not null && target.Peer is not SimulatedBridge
            ? _next.Get(target, field)
            : throw new JavaException("java.lang.NoSuchFieldError", target.ClassName.Replace('/', '.') + "." + field);
    }

    void IJavaRuntime.ThreadAttachmentChanged(int managedThreadId, bool attached) => _next?.ThreadAttachmentChanged(managedThreadId, attached);

    private object? Invoke(SimulatedBridge bridge, string method, object?[] args)
    {
        var shape = bridge.Shape;
        lock (_lock)
        {
            Trace(shape.ShortName, method, args);
            if (!shape.Methods.TryGetValue(method, out int count) || count != args.Length)
            {
                throw NoSuchMethod(shape.ClassName, method, args);
            }

            ThrowIfScriptedFailure(shape, method);
            if (method == shape.IsSetMethod)
            {
                return bridge.Listener is not null;
            }

            if (method == shape.SetMethod)
            {
                if (args[0] is not JavaProxy proxy || proxy.InterfaceName != shape.ListenerClassName)
                {
                    throw new JavaException("java.lang.ClassCastException", method + " expects a " + shape.ListenerInterface + ", got " + Render(args[0]));
                }

                bridge.Listener = proxy;
                bridge.ListenerSetCount++;
                return null;
            }

            if (_answers.TryGetValue((shape.ClassName, method), out var scripted))
            {
                return scripted;
            }

            return DefaultAnswer(shape, method, args);
        }
    }

    // The library's own behaviour where the adapters rely on an answer or a report.
    private object? DefaultAnswer(BridgeShape shape, string method, object?[] args)
    {
        var util = _bridges[(Package + ".util.UtilsFunction").Replace('.', '/')].Shape;
        return (shape.ShortName, method) switch
        {
            ("util.UtilsFunction", "getAppVersion") => Application.Version,
            ("util.UtilsFunction", "getUDID") => "sim-" + DeviceInfo.DeviceUniqueIdentifier,
            ("util.UtilsFunction", "getChannelId") => "googleplay",
            ("util.UtilsFunction", "getSystemLanguage") => CultureInfo.CurrentCulture.TwoLetterISOLanguageName,
            ("util.UtilsFunction", "getTimeZone") => TimeZoneInfo.Local.Id,
            ("util.UtilsFunction", "getMacAddress") => "02:00:00:00:00:00",
            ("util.UtilsFunction", "checkPackageExist") => args[1] is string package && _installedPackages.Contains(package),
            ("util.UtilsFunction", "getPushData" or "getDeeplinkData") => string.Empty,
            ("core.NativeTool", "isNotificationEnabled") => NotificationsEnabled,
            ("core.NativeTool", "getContactList") => PostAndAnswerNothing(util, "contactList", ContactList),
            ("core.NativeTool", "alertNotificationPermission") => PostAndAnswerNothing(util, "notifacationStatus", NotificationsEnabled ? "1" : "0"),
            ("ta.TaBridge", "getDistinctId") => "sim-distinct-id",
            ("tradplus.TradPlusBridge", "isReady") => false,
            ("applovin.ApplovinBridge", "isReady" or "isInterstitialReady") => false,
            ("iab.InAppBillingBridge", "getBilingResponseCode") => "0",
            _ => null,
        };
    }

    private object? PostAndAnswerNothing(BridgeShape listenerHolder, string listenerMethod, string payload)
    {
        Post(listenerHolder, listenerMethod, [payload]);
        return null;
    }

    private void Post(BridgeShape shape, string listenerMethod, object?[] args)
    {
        var bridge = _bridges[shape.ClassName];
        _thread.Post(() =>
        {
            JavaProxy? listener;
            lock (_lock)
            {
                listener = bridge.Listener;
                Trace(shape.ListenerInterface + (listener is null ? " (dropped)" : string.Empty), listenerMethod, args);
            }

            listener?.Invoke(listenerMethod, args);
        });
    }

    private void ThrowIfScriptedFailure(BridgeShape shape, string method)
    {
        if (_failures.TryGetValue((shape.ClassName, method), out int left) && left > 0)
        {
            _failures[(shape.ClassName, method)] = left - 1;
            throw new JavaException("java.lang.IllegalStateException", "simulated failure of " + shape.ShortName + "." + method);
        }
    }

    private void OnListenerFailure(Exception e)
    {
        lock (_lock)
        {
            _listenerFailures.Add(e);
        }

        EngineLog.Error("proxy library listener failed: " + e);
    }

    private void Trace(string bridge, string method, object?[] args) =>
        _trace.Add(new ProxyLibraryCall(bridge, method, Array.ConvertAll(args, Render), Environment.CurrentManagedThreadId));

    private static string? Render(object? arg) => arg switch
    {
        null => null,
        JavaObject { Peer: SimulatedActivity } => "activity",
        JavaProxy proxy => "listener:" + proxy.InterfaceName.Replace('/', '.'),
        _ => Convert.ToString(arg, CultureInfo.InvariantCulture),
    };

    private static JavaException NoSuchMethod(string className, string method, object?[] args) =>
        new("java.lang.NoSuchMethodError", className.Replace('/', '.') + "." + method + " with " + args.Length + " arguments");

    private static string Short(string bridge)
    {
        var dotted = bridge.Replace('/', '.');
        return dotted.StartsWith(Package + ".", StringComparison.Ordinal) ? dotted[(Package.Length + 1)..] : dotted;
    }

    private BridgeShape Require(string bridge)
    {
        var name = Short(bridge);
        return BridgeShape.All.FirstOrDefault(s => s.ShortName == name) ?? throw new ArgumentException("no bridge " + bridge + " in " + Package, nameof(bridge));
    }

    private static void RequireMethod(BridgeShape shape, string method)
    {
        if (!shape.Methods.ContainsKey(method))
        {
            throw new ArgumentException(shape.ShortName + " has no method " + method, nameof(method));
        }
    }
}
