namespace ZORuvav;

/// <summary>One HTTP exchange as the traffic hooks would record it (kept for the script layer; never filled).</summary>
public sealed class PairsMsg
{
    public int msgIndex { get; set; }

    public string? url { get; set; }

    public bool response { get; set; }

    public int retryTimes { get; set; }

    public string? error { get; set; }

    public string? sendData { get; set; }

    public string? receiveData { get; set; }

    public float recordTime { get; set; }

    public float receiveTimeDelta { get; set; }
}
