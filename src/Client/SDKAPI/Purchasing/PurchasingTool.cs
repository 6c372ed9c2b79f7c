using Engine;

/// <summary>
/// Store purchases for the bridge facade. Reports arrive only once "PURCHASE_INIT" registered the listener.
/// Main thread.
/// </summary>
public sealed class PurchasingTool
{
    static PurchasingTool() => ProcessState.Register(static () => { if (s_instance.IsValueCreated) { s_instance.Value.ResetForTests(); } });

    private static readonly Lazy<PurchasingTool> s_instance = new(() => new PurchasingTool(), LazyThreadSafetyMode.ExecutionAndPublication);

    private PurchasingInterface? _purchasingInterface;

    private PurchasingTool()
    {
    }

    public static PurchasingTool getInstance => s_instance.Value;

    /// <summary>The platform implementation, made on first need on Android and iPhone; null elsewhere.</summary>
    public PurchasingInterface? getPurchasingInterface() =>
        PlatformChoice.Choose<PurchasingInterface>(ref _purchasingInterface, static () => new PurchaseInterfaceAndroid(), static () => new PurchaseInterfaceIos());

    public void initialize() => getPurchasingInterface()?.initialize();

    public void loadInappProduct(string sku) => getPurchasingInterface()?.loadInappProduct(sku);

    /// <summary>The library's last billing response code; "0" on iOS, "" without a platform.</summary>
    public string getPayErrorCode() => getPurchasingInterface()?.getPayErrorCode() ?? string.Empty;

    public void makePurchase(string? sku, string? extraData) => getPurchasingInterface()?.makePurchase(sku, extraData);

    public void consume(string sku) => getPurchasingInterface()?.consume(sku);

    public void loadSubsProduct(string sku) => getPurchasingInterface()?.loadSubsProduct(sku);

    public void queryAndDelivery() => getPurchasingInterface()?.queryAndDelivery();

    internal void ResetForTests() => _purchasingInterface = null;
}
