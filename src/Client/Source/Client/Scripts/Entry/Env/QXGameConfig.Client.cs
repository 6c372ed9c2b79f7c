namespace ZORuvav;

public partial class QXGameConfig
{
    /// <summary>The client's binding of the game configuration.</summary>
    public static QXGameConfig bindGameConfig(Priority2 priority)
    {
        _ = priority;
        return new ClientGameConfig();
    }
}
