/// <summary>The Adjust attribution SDK's operations, in slot order. Main thread.</summary>
public interface AdjustInterface
{
    void getAdvertisingId();

    void trackEvent(string key);

    void setPushNotification(string token);
}
