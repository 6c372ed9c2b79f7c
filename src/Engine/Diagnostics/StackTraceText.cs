using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Stack-trace texts for console entries. Walking the stack is unavoidable, but formatting it costs about as
/// much again and a program logs from few distinct places: equal frame sequences share one formatted text.
/// Thread-safe.
/// </summary>
/// <remarks>
/// Without file information a frame's line depends on its method alone, so a sequence is keyed by its
/// methods. Where the runtime lets it, a capture first takes only the frames' method handles (<see cref="FrameWalk"/>):
/// a sequence seen before is recognised from them, without the frame objects and reflection of a
/// <see cref="StackTrace"/>, which is made only for a sequence not seen yet. The few sequences seen last are
/// compared first, frame by frame from the innermost: a burst of lines from one place costs the walk and no
/// hashing or copying of the frames.
/// </remarks>
internal static class StackTraceText
{
    private const int MaxCached = 1024;
    private const int RecentCount = 8;
    private static readonly object s_lock = new();
    private static readonly Dictionary<MethodBase?[], string> s_cache = new(MethodsComparer.Instance);
    private static readonly Dictionary<IntPtr[], Known> s_byHandles = new(HandlesComparer.Instance);

    // Newest first; replaced whole under s_lock, read without it.
    private static Known[] s_recent = [];

    /// <summary>The current stack's text, without the <paramref name="skipFrames"/> innermost frames and the capture itself.</summary>
    /// <param name="skipFrames">Frames below the caller's that the text leaves out.</param>
    /// <param name="byHandles">False: recognise the stack from the full trace even where the handle walk is available (tests).</param>
    /// <remarks>Never inlined: the frames skipped are counted from this one.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string Capture(int skipFrames, bool byHandles = true)
    {
        // The walk's own frames below this one add the same handles on every call (a recompiled walk other ones: a
        // miss, never a wrong text), so the whole sequence stands for the stack.
        IntPtr[]? handles = null;
        if (byHandles && FrameWalk.TryGetMethodHandles(out handles))
        {
            foreach (var known in Volatile.Read(ref s_recent))
            {
                if (known.Matches(handles, skipFrames))
                {
                    return known.Text;
                }
            }

            lock (s_lock)
            {
                if (s_byHandles.TryGetValue(handles, out var seen) && seen.SkipFrames == skipFrames)
                {
                    MakeRecent(seen);
                    return seen.Text;
                }
            }
        }

        // Not known by its handles: a new stack, or one keyed by its trace alone.
        var trace = new StackTrace(skipFrames + 1, false);
        foreach (var known in Volatile.Read(ref s_recent))
        {
            if (known.Matches(trace, skipFrames))
            {
                return known.Text;
            }
        }

        return Remember(trace, handles, skipFrames);
    }

    private static string Remember(StackTrace trace, IntPtr[]? handles, int skipFrames)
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
            if (s_cache.Count >= MaxCached || s_byHandles.Count >= MaxCached)
            {
                s_cache.Clear();
                s_byHandles.Clear();
            }

            s_cache.TryAdd(methods, text);

            // The entry holds the methods as well (the frames below them are the log's and the walk's own), but a
            // frame gives only a generic definition: an instantiation over a type of an unloadable context is not
            // held by it, and its handle could be reused once that code is gone. While unloadable code is loaded, and
            // for a frame without a method, a stack is keyed by its trace alone.
            if (Array.IndexOf(methods, null) >= 0 || AnyUnloadableCode())
            {
                handles = null;
            }

            var known = new Known(handles, methods, skipFrames, text);
            if (handles is not null)
            {
                s_byHandles[handles] = known;
            }

            MakeRecent(known);
        }

        return text;
    }

    // Asked at each new entry: an entry keyed while no unloadable code was loaded holds only handles that are never freed.
    private static bool AnyUnloadableCode()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsCollectible)
            {
                return true;
            }
        }

        return false;
    }

    // Under s_lock.
    private static void MakeRecent(Known known)
    {
        var recent = s_recent;
        var next = new Known[Math.Min(recent.Length + 1, RecentCount)];
        next[0] = known;
        var at = 1;
        foreach (var other in recent)
        {
            if (at == next.Length)
            {
                break;
            }

            if (!ReferenceEquals(other, known))
            {
                next[at++] = other;
            }
        }

        Volatile.Write(ref s_recent, at == next.Length ? next : next[..at]);
    }

    private sealed class Known(IntPtr[]? handles, MethodBase?[] methods, int skipFrames, string text)
    {
        public string Text { get; } = text;

        public int SkipFrames { get; } = skipFrames;

        public bool Matches(IntPtr[] walked, int skip) => skip == SkipFrames && handles is not null && walked.AsSpan().SequenceEqual(handles);

        // Reference equality: an equal method seen through another object only costs a lookup, never a wrong text.
        public bool Matches(StackTrace trace, int skip)
        {
            if (skip != SkipFrames || trace.FrameCount != methods.Length)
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

    /// <summary>
    /// The runtime's own frame walk, as a <see cref="StackTrace"/> starts it, yielding one method handle a frame and
    /// nothing else: about half the cost and a third of the garbage of the whole trace. It is reached through
    /// members the runtime does not publish, so it is tried once and, when it is missing or answers oddly,
    /// every capture takes the full trace.
    /// </summary>
    private static class FrameWalk
    {
        private const string HelperType = "System.Diagnostics.StackFrameHelper";
        private static readonly bool s_available = Probe();

        /// <summary>The method handles of the current stack, innermost first; false when the walk is not available.</summary>
        public static bool TryGetMethodHandles([NotNullWhen(true)] out IntPtr[]? handles)
        {
            handles = null;
            return s_available && TryWalk(out handles);
        }

        private static bool TryWalk([NotNullWhen(true)] out IntPtr[]? handles)
        {
            handles = null;
            var helper = NewHelper();
            GetStackFrames(null, helper, false, null);
            var count = FrameCount(helper);
            var walked = MethodHandles(helper);
            if (walked is null || count <= 0 || count > walked.Length)
            {
                return false;
            }

            handles = count == walked.Length ? walked : walked[..count];
            return true;
        }

        private static bool Probe()
        {
            try
            {
                return TryWalk(out var handles) && Array.IndexOf(handles, IntPtr.Zero) < 0;
            }
#pragma warning disable CA1031 // Any failure only means the full trace is taken.
            catch (Exception)
#pragma warning restore CA1031
            {
                return false;
            }
        }

        [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
        [return: UnsafeAccessorType(HelperType)]
        private static extern object NewHelper();

        [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "GetStackFramesInternal")]
        private static extern void GetStackFrames(StackTrace? owner, [UnsafeAccessorType(HelperType)] object helper, bool needFileInfo, Exception? exception);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "iFrameCount")]
        private static extern ref int FrameCount([UnsafeAccessorType(HelperType)] object helper);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "rgMethodHandle")]
        private static extern ref IntPtr[]? MethodHandles([UnsafeAccessorType(HelperType)] object helper);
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

    private sealed class HandlesComparer : IEqualityComparer<IntPtr[]>
    {
        public static readonly HandlesComparer Instance = new();

        public bool Equals(IntPtr[]? x, IntPtr[]? y) => x is null || y is null ? ReferenceEquals(x, y) : x.AsSpan().SequenceEqual(y);

        public int GetHashCode(IntPtr[] obj)
        {
            var hash = default(HashCode);
            hash.AddBytes(MemoryMarshal.AsBytes(obj.AsSpan()));
            return hash.ToHashCode();
        }
    }
}
