namespace Engine.Rendering;

/// <summary>
/// A request to read pixels of a render target back to the CPU, answered by backends that make pixels
/// when they reach the command (the headless backend never answers). The area is in target pixels with
/// the origin at the top-left.
/// </summary>
public sealed class DrawReadback
{
    /// <summary>Makes a request.</summary>
    /// <param name="area">The pixels to read, origin top-left.</param>
    /// <param name="deliver">Called with RGBA32 pixels of the area, rows from the top, and its width and height.</param>
    /// <exception cref="ArgumentNullException"><paramref name="deliver"/> is null.</exception>
    public DrawReadback(DrawRect area, Action<byte[], int, int> deliver)
    {
        ArgumentNullException.ThrowIfNull(deliver);
        Area = area;
        Deliver = deliver;
    }

    /// <summary>The pixels to read.</summary>
    public DrawRect Area { get; }

    /// <summary>Receives the pixels (RGBA32, top row first), width and height.</summary>
    public Action<byte[], int, int> Deliver { get; }
}
