using Engine;

namespace ZORuvav;

/// <summary>
/// The process-wide registry from a registration type to its service. Entries are never replaced or
/// removed; lookup is by the exact registration type. Main thread only.
/// </summary>
public static class Services
{
    static Services() => ProcessState.Register(ResetForTests);

    private static readonly Dictionary<Type, IService> s_services = [];

    /// <summary>Enters <paramref name="service"/> under T.</summary>
    /// <exception cref="ArgumentException">A service is already registered under T; the first one stays.</exception>
    public static void AddService<T>(IService service) => AddService(typeof(T), service);

    /// <summary>Enters <paramref name="service"/> under <paramref name="type"/>.</summary>
    /// <exception cref="ArgumentException">A service is already registered under the type; the first one stays.</exception>
    public static void AddService(Type type, IService service) => s_services.Add(type, service);

    /// <summary>The service registered under T when it is a T; otherwise null.</summary>
    public static T? GetService<T>()
        where T : class => GetService(typeof(T)) as T;

    /// <summary>The service registered under <paramref name="type"/>, or null.</summary>
    public static IService? GetService(Type type) => s_services.GetValueOrDefault(type);

    /// <summary>The registered asset service, or null.</summary>
    public static IAssetService? GetAssetService() => GetService<IAssetService>();

    /// <summary>The registered camera service, or null.</summary>
    public static QXCameraManager? getCameraManager() => GetService<QXCameraManager>();

    /// <summary>Unloads every container and its bundle through the registered asset service; nothing without one.</summary>
    /// <exception cref="InvalidCastException">The registered asset service is not the <see cref="AssetService"/>.</exception>
    public static void UnloadAllAssetService()
    {
        if (GetAssetService() is { } service)
        {
            ((AssetService)service).UnloadAll();
        }
    }

    /// <summary>Forgets every registration, for a fresh engine in tests.</summary>
    internal static void ResetForTests() => s_services.Clear();
}
