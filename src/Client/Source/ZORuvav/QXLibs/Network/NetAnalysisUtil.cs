using Engine;

namespace ZORuvav;

/// <summary>
/// Traffic hooks the script layer calls around its requests. They record nothing: they exist so those
/// calls resolve, and the two lists stay empty.
/// </summary>
public static class NetAnalysisUtil
{
    static NetAnalysisUtil() => ProcessState.Register(static () => { httpMsgLs.Clear(); socketMsgLs.Clear(); });

#pragma warning disable CA2211, CA1002 // Script-facing lists, kept as the script layer reaches them.
    public static List<PairsMsg> httpMsgLs = [];

    public static List<PairsSocket> socketMsgLs = [];
#pragma warning restore CA2211, CA1002

    public static void HttpRequest(int index, string url, string sendData)
    {
    }

    public static void HttpRequestData(int index, string url, byte[] sendData)
    {
    }

    public static void HttpResponse(int index, string url, int retryTimes, string error, string receiveData)
    {
    }

    public static void GameSocketRequest(long cmd, string data)
    {
    }

    public static void GameSocketRespones(long cmd, string data)
    {
    }
}
