namespace Engine;

/// <summary>Keeps the addresses it is asked to open; used by the headless host and tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<Uri> _opened = [];

    /// <summary>A copy of the addresses opened so far, oldest first.</summary>
    public IReadOnlyList<Uri> Opened
    {
        get
        {
            lock (_opened)
            {
                return _opened.ToArray();
            }
        }
    }

    public void Open(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        lock (_opened)
        {
            _opened.Add(url);
        }

        EngineLog.Log("OpenUrl: " + url.AbsoluteUri);
    }
}
