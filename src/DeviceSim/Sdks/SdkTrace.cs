/*
 * Keeps formatted call lines in the order they were added, behind one lock: Add builds and appends
 * a line, while Calls and Count read the list under the same lock, so one thread can inspect the
 * trace while another records.
 */
using System.Globalization;
using Engine;

namespace DeviceSim;

/// <summary>The call trace of an SDK stand-in: "Method(arg1,arg2)" lines, invariant culture. Any thread.</summary>
internal sealed class SdkTrace
{
    private readonly Lock _lock = new();
    private readonly List<string> _calls = [];

    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (_lock)
            {
                return _calls.ToArray();
            }
        }
    }

    public int Count(string method)
    {
        lock (_lock)
        {
            // The added parenthesis ends the name, so counting "Init" matches "Init(1)" but not
            // "InitAll(1)".
            return _calls.Count(c => c.StartsWith(method + "(", StringComparison.Ordinal));
        }
    }

    public void Add(string method, params object?[] args)
    {
        string line = method + "(" + string.Join(",", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture))) + ")";
        lock (_lock)
        {
            _calls.Add(line);
        }

        if (DeviceSimulator.TraceToConsole)
        {
            EngineLog.Log("[SdkStandIn] " + line);
        }
    }
}
