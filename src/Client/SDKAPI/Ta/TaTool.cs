using Engine;
using Engine.Java;

/// <summary>
/// TA analytics for the bridge facade. Unlike the other adapters it keeps one field per platform and no
/// common interface: on Android it calls the Android implementation, on iPhone the stubs, elsewhere nothing.
/// Main thread.
/// </summary>
public sealed class TaTool
{
    static TaTool() => ProcessState.Register(static () => { if (s_instance.IsValueCreated) { s_instance.Value.ResetForTests(); } });

    private static readonly Lazy<TaTool> s_instance = new(() => new TaTool(), LazyThreadSafetyMode.ExecutionAndPublication);

    private TaInterfaceAndroid? _taInterfaceAndroid;
    private TaInterfaceIos? _taInterfaceIos;

    private TaTool()
    {
        MakeForPlatform();
    }

    public static TaTool getInstance => s_instance.Value;

    /// <summary>The Android implementation, made on Android when missing; null elsewhere.</summary>
    /// <exception cref="JavaException">Its bridge could not be fetched; the next call tries again.</exception>
    public TaInterfaceAndroid? getTaInterfaceAndroid()
    {
        if (_taInterfaceAndroid is null && Application.Platform == RuntimePlatform.Android)
        {
            _taInterfaceAndroid = new TaInterfaceAndroid();
        }

        return _taInterfaceAndroid;
    }

    /// <summary>The iOS implementation, made on iPhone when missing; null elsewhere.</summary>
    public TaInterfaceIos? getTaInterfaceIos()
    {
        if (_taInterfaceIos is null && Application.Platform == RuntimePlatform.IPhonePlayer)
        {
            _taInterfaceIos = new TaInterfaceIos();
        }

        return _taInterfaceIos;
    }

    public void userSet(string json) => Android()?.userSet(json);

    public void userSetOnce(string json) => Android()?.userSetOnce(json);

    public void track(string key, string json) => Android()?.track(key, json);

    public void setSuperProperties(string json) => Android()?.setSuperProperties(json);

    public void identify(string id) => Android()?.identify(id);

    public void login(string id) => Android()?.login(id);

    public void calibrateTime(string time) => Android()?.calibrateTime(time);

    public string getDistinctId() => Android()?.getDistinctId() ?? getTaInterfaceIos()?.getDistinctId() ?? string.Empty;

    internal void ResetForTests()
    {
        _taInterfaceAndroid = null;
        _taInterfaceIos = null;
        MakeForPlatform();
    }

    // On iPhone every operation only asks for the stubs, whose operations do nothing.
    private TaInterfaceAndroid? Android()
    {
        if (Application.Platform == RuntimePlatform.Android)
        {
            return getTaInterfaceAndroid();
        }

        getTaInterfaceIos();
        return null;
    }

    // The singleton is made once: a failed first fetch must not break it for good, so it is left to the next call.
    private void MakeForPlatform()
    {
        try
        {
            getTaInterfaceAndroid();
            getTaInterfaceIos();
        }
        catch (JavaException e)
        {
            ProxySDK.Log("TaTool: bridge not ready yet: " + e.Message);
        }
    }
}
