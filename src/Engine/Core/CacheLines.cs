using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Asks the processor to bring an object's first cache lines in ahead of use, for loops over many objects whose
/// next items are known: their misses then overlap instead of stalling the loop one by one. A hint only: the
/// object is read as usual later, so an outdated or wrong object costs nothing but the fetch. No-op where the
/// instruction is not available.
/// </summary>
internal static class CacheLines
{
    public const int LineSize = 64;

    public static bool Supported => Sse.IsSupported;

    public static unsafe void Fetch(object? o, int lines)
    {
        if (!Sse.IsSupported || o is null)
        {
            return;
        }

        byte* p = *(byte**)Unsafe.AsPointer(ref o);
        for (int k = 0; k < lines; k++)
        {
            Sse.Prefetch0(p + (k * LineSize));
        }
    }

    /// <summary>Asks for the lines holding bytes <paramref name="first"/> to <paramref name="last"/> of an object (counted from its start).</summary>
    public static unsafe void FetchBytes(object? o, int first, int last)
    {
        if (!Sse.IsSupported || o is null)
        {
            return;
        }

        byte* p = *(byte**)Unsafe.AsPointer(ref o);
        byte* end = p + last;
        for (byte* q = p + first; q < end; q += LineSize)
        {
            Sse.Prefetch0(q);
        }

        Sse.Prefetch0(end);
    }

    /// <summary>Asks for the lines holding the items of <paramref name="items"/>, at most <paramref name="max"/>.</summary>
    public static unsafe void Fetch<T>(ReadOnlySpan<T> items, int max)
    {
        if (!Sse.IsSupported || items.IsEmpty)
        {
            return;
        }

        byte* p = (byte*)Unsafe.AsPointer(ref Unsafe.AsRef(in items[0]));
        int lines = For(items.Length * Unsafe.SizeOf<T>(), max);
        for (int k = 0; k < lines; k++)
        {
            Sse.Prefetch0(p + (k * LineSize));
        }
    }

    /// <summary>Lines holding <paramref name="bytes"/> bytes of an array's items (and its header), at most <paramref name="max"/>.</summary>
    public static int For(int bytes, int max) => Math.Min(max, 1 + (bytes / LineSize));
}
