namespace Engine.Rendering;

/// <summary>
/// A backend that draws nothing and keeps a copy of what the last finished frame drew, for tests and
/// the headless host. Main thread only.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    private readonly DrawList _current = new();
    private bool _inFrame;
    private int _width;
    private int _height;

    /// <summary>The commands of the last finished frame (all <see cref="Draw"/> calls of it, in order).</summary>
    public DrawList LastFrame { get; } = new();

    /// <summary>Width in pixels of the last finished frame.</summary>
    public int LastWidth { get; private set; }

    /// <summary>Height in pixels of the last finished frame.</summary>
    public int LastHeight { get; private set; }

    /// <summary>Frames finished so far.</summary>
    public long FrameCount { get; private set; }

    /// <inheritdoc />
    public void BeginFrame(int width, int height)
    {
        if (_inFrame)
        {
            throw new InvalidOperationException("BeginFrame while a frame is open.");
        }

        _inFrame = true;
        _width = width;
        _height = height;
        _current.Reset();
    }

    /// <inheritdoc />
    public void Draw(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!_inFrame)
        {
            throw new InvalidOperationException("Draw outside BeginFrame/EndFrame.");
        }

        _current.Append(list);
    }

    /// <inheritdoc />
    public void EndFrame()
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("EndFrame without BeginFrame.");
        }

        _inFrame = false;
        _current.CopyTo(LastFrame);
        LastWidth = _width;
        LastHeight = _height;
        FrameCount++;
    }

    /// <summary>Not available headless: there are no pixels.</summary>
    /// <exception cref="NotSupportedException">Always.</exception>
    public void Screenshot(string path) =>
        throw new NotSupportedException("The headless backend makes no pixels; screenshots need the window.");
}
