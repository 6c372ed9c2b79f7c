namespace ZORuvav;

/// <summary>One socket exchange as the traffic hooks would record it (kept for the script layer; never filled).</summary>
public sealed class PairsSocket
{
    public long cmd { get; set; }

    public string? dataSend { get; set; }

    public string? dataReceive { get; set; }

    public bool response { get; set; }

    public string? error { get; set; }

    public float recordTime { get; set; }

    public float receiveTimeDelta { get; set; }
}
