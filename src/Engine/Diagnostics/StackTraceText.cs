using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Stack-trace texts for console entries. Walking the stack is unavoidable, but formatting it costs about as
/// much again and a program logs from few distinct places: equal frame sequences share one formatted text.
/// Thread-safe.
/// </summary>
/// <remarks>
/// Without file information a frame's line depends on its method alone, so a sequence is keyed by its
/// methods. The few sequences seen last are compared first by reference, frame by frame from the innermost:
/// a burst of lines from one place costs the walk and no hashing or copying of the frames.
/// </remarks>
internal static class StackTraceText
{
    private const int MaxCached = 1024;
    private const int RecentCount = 8;
    private static readonly object s_lock = new();
    private static readonly Dictionary<MethodBase?[], string> s_cache = new(MethodsComparer.Instance);

    // Newest first; replaced whole under s_lock, read without it.
    private static Known[] s_recent = [];

    /// <summary>The current stack's text, without the <paramref name="skipFrames"/> innermost frames and the capture itself.</summary>
    /// <remarks>Never inlined: the frames skipped are counted from this one.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string Capture(int skipFrames)
    {
        var trace = new StackTrace(skipFrames + 1, false);
        foreach (var known in Volatile.Read(ref s_recent))
        {
            if (known.Matches(trace))
            {
                return known.Text;
            }
        }

        return Remember(trace);
    }

    private static string Remember(StackTrace trace)
    {
        var methods = new MethodBase?[trace.FrameCount];
        for (var i = 0; i < methods.Length; i++)
        {
            methods[i] = trace.GetFrame(i)?.GetMethod();
        }

        string? text;
        lock (s_lock)
        {
            s_cache.TryGetValue(methods, out text);
        }

        text ??= trace.ToString();
        lock (s_lock)
        {
            if (!s_cache.ContainsKey(methods))
            {
                if (s_cache.Count >= MaxCached)
                {
                    s_cache.Clear();
                }

                s_cache[methods] = text;
            }

            var recent = s_recent;
            var next = new Known[Math.Min(recent.Length + 1, RecentCount)];
            next[0] = new Known(methods, text);
            Array.Copy(recent, 0, next, 1, next.Length - 1);
            Volatile.Write(ref s_recent, next);
        }

        return text;
    }

    private sealed class Known(MethodBase?[] methods, string text)
    {
        public string Text { get; } = text;

        // Reference equality: an equal method seen through another object only costs a lookup, never a wrong text.
        public bool Matches(StackTrace trace)
        {
            if (trace.FrameCount != methods.Length)
            {
                return false;
            }

            for (var i = 0; i < methods.Length; i++)
            {
                if (!ReferenceEquals(trace.GetFrame(i)?.GetMethod(), methods[i]))
                {
                    return false;
                }
            }

            return true;
        }
    }

    private sealed class MethodsComparer : IEqualityComparer<MethodBase?[]>
    {
        public static readonly MethodsComparer Instance = new();

        public bool Equals(MethodBase?[]? x, MethodBase?[]? y)
        {
            if (x is null || y is null || x.Length != y.Length)
            {
                return ReferenceEquals(x, y);
            }

            for (var i = 0; i < x.Length; i++)
            {
                if (!ReferenceEquals(x[i], y[i]))
                {
                    return false;
                }
            }

            return true;
        }

        public int GetHashCode(MethodBase?[] obj)
        {
            var hash = default(HashCode);
            foreach (var m in obj)
            {
                hash.Add(m is null ? 0 : RuntimeHelpers.GetHashCode(m));
            }

            return hash.ToHashCode();
        }
    }
}
