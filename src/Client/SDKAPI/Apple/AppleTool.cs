using Engine;

/// <summary>Apple sign-in: iPhone only, with no result event. Main thread.</summary>
public sealed class AppleTool
{
    static AppleTool() => ProcessState.Register(static () => { if (s_instance.IsValueCreated) { s_instance.Value.ResetForTests(); } });

    private static readonly Lazy<AppleTool> s_instance = new(() => new AppleTool(), LazyThreadSafetyMode.ExecutionAndPublication);

    private AppleLoginInterfaceIos? appleLoginInterfaceIos;

    private AppleTool()
    {
        GetAppleLoginInterfaceIos();
    }

    public static AppleTool getInstance => s_instance.Value;

    /// <summary>The iOS implementation, made on iPhone when missing; null elsewhere.</summary>
    public AppleLoginInterfaceIos? GetAppleLoginInterfaceIos()
    {
        if (appleLoginInterfaceIos is null && Application.Platform == RuntimePlatform.IPhonePlayer)
        {
            appleLoginInterfaceIos = new AppleLoginInterfaceIos();
        }

        return appleLoginInterfaceIos;
    }

    public void appleLogin() => GetAppleLoginInterfaceIos()?.login();

    internal void ResetForTests() => appleLoginInterfaceIos = null;
}
