/*
 * Forwards rewarded-ad calls to an implementation picked by platform on first use and then kept;
 * where there is none, commands do nothing and the ready query answers false.
 */
using Engine;

/// <summary>TradPlus rewarded ads for the bridge facade. Main thread.</summary>
public sealed class TradPlusTool
{
    /// <summary>
    /// The IsValueCreated check keeps a reset from creating the singleton only to clear it.
    /// </summary>
    static TradPlusTool() => ProcessState.Register(static () => { if (s_instance.IsValueCreated) { s_instance.Value.ResetForTests(); } });

    private static readonly Lazy<TradPlusTool> s_instance = new(() => new TradPlusTool(), LazyThreadSafetyMode.ExecutionAndPublication);

    private TradPlusInterface? _tradPlusInterface;

    private TradPlusTool()
    {
    }

    public static TradPlusTool getInstance => s_instance.Value;

    /// <summary>The platform implementation, made on first need on Android and iPhone; null elsewhere.</summary>
    public TradPlusInterface? getTradPlusInterface() =>
        PlatformChoice.Choose<TradPlusInterface>(ref _tradPlusInterface, static () => new TradPlusAndroid(), static () => new TradPlusIOS());

    public bool isReady() => getTradPlusInterface()?.isReady() ?? false;

    public void showAd(string sceneId) => getTradPlusInterface()?.showAd(sceneId);

    public void confirmUWSAd(string sceneId) => getTradPlusInterface()?.confirmUWSAd(sceneId);

    public void createAndLoadRewardedAd(string json) => getTradPlusInterface()?.createAndLoadRewardedAd(json);

    /// <summary>
    /// Drops only the cached implementation; the singleton stays, and the next call chooses by the
    /// platform current then.
    /// </summary>
    internal void ResetForTests() => _tradPlusInterface = null;
}
