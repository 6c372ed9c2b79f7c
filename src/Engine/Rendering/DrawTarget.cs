namespace Engine.Rendering;

/// <summary>
/// An off-screen RGBA target that draw commands can render into and read from. Backends make their GPU
/// copy when they first meet it and free it after <see cref="Release"/>. <see cref="Version"/> grows whenever
/// recorded commands change its content, so state is kept even where no pixels exist. Main thread only.
/// </summary>
public sealed class DrawTarget
{
    private static int s_nextId;

    /// <summary>Makes a target of the given size in pixels.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A size is not positive.</exception>
    public DrawTarget(int width, int height, bool hasDepth)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        HasDepth = hasDepth;
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>A process-unique id; backends key their caches on it.</summary>
    public int Id { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Whether a depth buffer was asked for.</summary>
    public bool HasDepth { get; }

    /// <summary>Grows each time a command that writes into the target is recorded.</summary>
    public int Version { get; private set; }

    /// <summary>True once <see cref="Release"/> was called.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Ends the target's use; backends free their copy at the end of the frame. A second call does nothing.</summary>
    public void Release() => IsReleased = true;

    internal void MarkWritten() => Version++;
}
