using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Stack-trace texts for console entries. Walking the stack is unavoidable, but formatting it costs about as
/// much again and a program logs from few distinct places: equal frame sequences share one formatted text.
/// Thread-safe.
/// </summary>
internal static class StackTraceText
{
    private const int MaxCached = 1024;
    private static readonly Dictionary<FrameKey, string> s_cache = new(FrameKeyComparer.Instance);

    /// <summary>The current stack's text, without the <paramref name="skipFrames"/> innermost frames and the capture itself.</summary>
    public static string Capture(int skipFrames)
    {
        var trace = new StackTrace(skipFrames + 1, false);
        var count = trace.FrameCount;
        var methods = new MethodBase?[count];
        var offsets = new int[count];
        for (var i = 0; i < count; i++)
        {
            var frame = trace.GetFrame(i);
            methods[i] = frame?.GetMethod();
            offsets[i] = frame?.GetILOffset() ?? 0;
        }

        var key = new FrameKey(methods, offsets);
        lock (s_cache)
        {
            if (s_cache.TryGetValue(key, out var cached))
            {
                return cached;
            }
        }

        var text = trace.ToString();
        lock (s_cache)
        {
            if (s_cache.Count >= MaxCached)
            {
                s_cache.Clear();
            }

            s_cache[key] = text;
        }

        return text;
    }

    private readonly record struct FrameKey(MethodBase?[] Methods, int[] Offsets);

    private sealed class FrameKeyComparer : IEqualityComparer<FrameKey>
    {
        public static readonly FrameKeyComparer Instance = new();

        public bool Equals(FrameKey x, FrameKey y)
        {
            if (!x.Offsets.AsSpan().SequenceEqual(y.Offsets))
            {
                return false;
            }

            for (var i = 0; i < x.Methods.Length; i++)
            {
                if (!Equals(x.Methods[i], y.Methods[i]))
                {
                    return false;
                }
            }

            return true;
        }

        public int GetHashCode(FrameKey obj)
        {
            var hash = default(HashCode);
            hash.AddBytes(MemoryMarshal.AsBytes(obj.Offsets.AsSpan()));
            foreach (var m in obj.Methods)
            {
                hash.Add(m);
            }

            return hash.ToHashCode();
        }
    }
}
