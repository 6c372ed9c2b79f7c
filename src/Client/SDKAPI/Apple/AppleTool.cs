/*
 * Starts Apple sign-in through an implementation that exists only on iPhone. The singleton tries
 * to make it when constructed, and each login asks for it again, so one cleared by a reset comes
 * back at the next call. On other platforms the field stays null and a login does nothing.
 */
using Engine;

/// <summary>Apple sign-in: iPhone only, with no result event. Main thread.</summary>
public sealed class AppleTool
{
    static AppleTool() => ProcessState.Register(static () => { if (s_instance.IsValueCreated) { s_instance.Value.ResetForTests(); } });

    private static readonly Lazy<AppleTool> s_instance = new(() => new AppleTool(), LazyThreadSafetyMode.ExecutionAndPublication);

    private AppleLoginInterfaceIos? _appleLoginInterfaceIos;

    private AppleTool()
    {
        // The result is not needed here; the call fills the field.
        GetAppleLoginInterfaceIos();
    }

    public static AppleTool getInstance => s_instance.Value;

    /// <summary>The iOS implementation, made on iPhone when missing; null elsewhere.</summary>
    public AppleLoginInterfaceIos? GetAppleLoginInterfaceIos()
    {
        if (_appleLoginInterfaceIos is null && Application.Platform == RuntimePlatform.IPhonePlayer)
        {
            _appleLoginInterfaceIos = new AppleLoginInterfaceIos();
        }

        return _appleLoginInterfaceIos;
    }

    public void appleLogin() => GetAppleLoginInterfaceIos()?.login();

    internal void ResetForTests() => _appleLoginInterfaceIos = null;
}
