namespace ZORuvav;

public partial class ZORuvavConfig
{
    /// <summary>The client's binding: wins over the framework's because <see cref="Priority2"/> is more derived.</summary>
    public static ZORuvavConfig bindConfig(Priority2 priority)
    {
        _ = priority;
        return new ClientAppConfig();
    }
}
