namespace DevServer;

/// <summary>What the server received, in arrival order. Thread-safe.</summary>
public sealed class RequestLog
{
    private readonly Lock _lock = new();
    private readonly List<RecordedRequest> _records = [];
    private long _sequence;

    /// <summary>A copy of the records so far.</summary>
    public IReadOnlyList<RecordedRequest> Snapshot()
    {
        lock (_lock)
        {
            return [.. _records];
        }
    }

    /// <summary>The records whose path equals <paramref name="path"/> (ordinal).</summary>
    public IReadOnlyList<RecordedRequest> ForPath(string path)
    {
        lock (_lock)
        {
            return [.. _records.Where(r => string.Equals(r.Path, path, StringComparison.Ordinal))];
        }
    }

    /// <summary>Forgets every record; sequence numbers keep counting.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            _records.Clear();
        }
    }

    internal RecordedRequest Add(string method, string path, string query, IReadOnlyDictionary<string, string> headers, byte[] body)
    {
        lock (_lock)
        {
            var record = new RecordedRequest(++_sequence, method, path, query, headers, body);
            _records.Add(record);
            return record;
        }
    }
}
