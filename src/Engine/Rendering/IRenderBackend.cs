namespace Engine.Rendering;

/// <summary>
/// Turns draw lists into frames. Per frame the caller makes one <see cref="BeginFrame"/>, any number
/// of <see cref="Draw"/> calls and one <see cref="EndFrame"/>. Main thread only.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Starts a frame of the given size in pixels.</summary>
    /// <exception cref="InvalidOperationException">A frame is already open.</exception>
    void BeginFrame(int width, int height);

    /// <summary>Draws the commands of <paramref name="list"/> into the open frame, in order.</summary>
    /// <exception cref="InvalidOperationException">No frame is open.</exception>
    void Draw(DrawList list);

    /// <summary>Finishes the open frame.</summary>
    /// <exception cref="InvalidOperationException">No frame is open.</exception>
    void EndFrame();

    /// <summary>Saves the last finished frame as a PNG file at <paramref name="path"/>.</summary>
    /// <exception cref="InvalidOperationException">No frame has been finished yet.</exception>
    /// <exception cref="NotSupportedException">The backend makes no pixels.</exception>
    /// <exception cref="IOException">The file could not be written.</exception>
    void Screenshot(string path);
}
