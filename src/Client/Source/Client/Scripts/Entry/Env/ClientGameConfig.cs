namespace ZORuvav;

/// <summary>The client's game configuration slot; adds nothing yet.</summary>
public class ClientGameConfig : QXGameConfig
{
}
