namespace DevServer;

/// <summary>The injected faults. Thread-safe; the first rule added for a request wins.</summary>
public sealed class FaultTable
{
    private readonly Lock _lock = new();
    private readonly List<FaultRule> _rules = [];

    /// <summary>Adds a rule.</summary>
    /// <exception cref="ArgumentException">The path does not start with "/", a number is negative, or a redirect has no 3xx code.</exception>
    public void Add(FaultRule rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        if (string.IsNullOrEmpty(rule.Path) || rule.Path[0] != '/')
        {
            throw new ArgumentException("The path must start with '/'.", nameof(rule));
        }

        if (rule.DelayMs < 0 || rule.TruncateAfter < 0 || rule.StatusCode is < 100 or > 999)
        {
            throw new ArgumentException("Delay and truncation must not be negative; status codes are 100 to 999.", nameof(rule));
        }

        if (rule.RedirectTo is not null && rule.StatusCode is not (null or (>= 300 and <= 399)))
        {
            throw new ArgumentException("A redirect takes a 3xx status code.", nameof(rule));
        }

        lock (_lock)
        {
            _rules.Add(rule);
        }
    }

    /// <summary>A copy of the rules still in force.</summary>
    public IReadOnlyList<FaultRule> Snapshot()
    {
        lock (_lock)
        {
            return [.. _rules];
        }
    }

    /// <summary>Removes every rule.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            _rules.Clear();
        }
    }

    /// <summary>The rule for this request, consuming it when it applies once.</summary>
    internal FaultRule? Take(string method, string path)
    {
        lock (_lock)
        {
            int index = _rules.FindIndex(r =>
                string.Equals(r.Path, path, StringComparison.Ordinal)
                && (r.Method is null || string.Equals(r.Method, method, StringComparison.OrdinalIgnoreCase)));
            if (index < 0)
            {
                return null;
            }

            FaultRule rule = _rules[index];
            if (rule.Once)
            {
                _rules.RemoveAt(index);
            }

            return rule;
        }
    }
}
