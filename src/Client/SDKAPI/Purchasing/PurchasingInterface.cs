/// <summary>The store's in-app billing, in slot order. Main thread.</summary>
public interface PurchasingInterface
{
    void initialize();

    void loadInappProduct(string sku);

    string getPayErrorCode();

    void makePurchase(string? sku, string? extraData);

    void consume(string sku);

    void loadSubsProduct(string sku);

    void queryAndDelivery();
}
