using Engine;

/// <summary>Singular attribution for the bridge facade; every operation does nothing on every platform. Main thread.</summary>
public sealed class SingularTool
{
    static SingularTool() => ProcessState.Register(static () => { if (s_instance.IsValueCreated) { s_instance.Value.ResetForTests(); } });

    private static readonly Lazy<SingularTool> s_instance = new(() => new SingularTool(), LazyThreadSafetyMode.ExecutionAndPublication);

    private SingularInterface? _singularInterface;

    private SingularTool()
    {
    }

    public static SingularTool getInstance => s_instance.Value;

    /// <summary>The platform implementation, made on first need on Android and iPhone; null elsewhere.</summary>
    public SingularInterface? getAihelpInterface() =>
        PlatformChoice.Choose<SingularInterface>(ref _singularInterface, static () => new SingularInterfaceAndroid(), static () => new SingularInterfaceIos());

    public void setCustomID(string uid) => getAihelpInterface()?.setCustomID(uid);

    public void singularEvent(string name, string value) => getAihelpInterface()?.singularEvent(name, value);

    public void singularRevenue(string name, string value) => getAihelpInterface()?.singularRevenue(name, value);

    internal void ResetForTests() => _singularInterface = null;
}
