using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The desktop window: one resizable Raylib window, a frame loop paced at
/// <see cref="Application.TargetFrameRate"/> (read every frame), focus and minimise notifications,
/// drawing of the engine's draw lists, screenshots and the audio device. Everything runs on the thread that calls <see cref="Run"/>; only <see cref="RequestClose"/>
/// may be called from another thread.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions _options;
    private RaylibFonts? _fonts;
    private RaylibRenderBackend? _backend;
    private const int DefaultFrameRate = 60;
    private int _appliedFrameRate = -1;
    private RaylibAudioOutput? _audio;
    private volatile bool _closeRequested;
    private bool _open;
    private bool _disposed;

    /// <summary>Creates the host; the window opens on <see cref="Open"/> or the first <see cref="Run"/>.</summary>
    public RaylibHost(RaylibHostOptions? options = null)
    {
        _options = options ?? new RaylibHostOptions();
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(_options.Width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(_options.Height);

        // Nobody reads the console's capture in a window; keeping it would hold every line past the young collections.
        EngineLog.CaptureLimit = 0;
    }

    /// <summary>Raised on the frame thread when the window gains (true) or loses (false) the input focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised on the frame thread when the window is minimised (true) or restored (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>
    /// Raised once, on the thread that found it, when the display goes away under the open window. The
    /// handlers end the run (quit hooks, saved prefs); afterwards the process exits with code 1, because no
    /// window call can return without the display.
    /// </summary>
    public event Action? DisplayLost;

    /// <summary>Frames per second the loop paces at now: <see cref="Application.TargetFrameRate"/>, or 60 when that is 0 or less.</summary>
    public static int EffectiveFrameRate => Application.TargetFrameRate > 0 ? Application.TargetFrameRate : DefaultFrameRate;

    /// <summary>True while the window is open.</summary>
    public bool IsOpen => _open;

    /// <summary>True when the audio device opened (false on machines without one).</summary>
    public bool HasAudio { get; private set; }

    /// <summary>Whether the window has the input focus, as last reported.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Whether the window is minimised, as last reported.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Frames drawn since the window opened.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Current client width in pixels (0 before the window opens).</summary>
    public int Width => _open ? RL.GetScreenWidth() : 0;

    /// <summary>Current client height in pixels (0 before the window opens).</summary>
    public int Height => _open ? RL.GetScreenHeight() : 0;

    /// <summary>The backend drawing into the window; null before it opens.</summary>
    public IRenderBackend? Backend => _backend;

    /// <summary>Opens the window, fits it to the display, loads the fonts and opens the audio device.</summary>
    /// <exception cref="InvalidOperationException">No window could be made (no display or no OpenGL).</exception>
    /// <exception cref="ObjectDisposedException">The host was disposed.</exception>
    public void Open()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_open)
        {
            return;
        }

        using (DisplayProbe.Connect())
        {
            // Raylib's info chatter stays off standard output; its warnings and errors go to the engine console.
            RaylibLog.Install();
            ConfigFlags flags = ConfigFlags.ResizableWindow;
            if (_options.Msaa)
            {
                // A soft request: the display picks the closest mode it has.
                flags |= ConfigFlags.Msaa4xHint;
            }

            RL.SetConfigFlags(flags);
            RL.InitWindow(_options.Width, _options.Height, _options.Title);
        }

        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("Could not open a window: OpenGL context creation failed.");
        }

        _open = true;
        DisplayLossWatch.Install(() => DisplayLost?.Invoke());
        RL.SetExitKey(KeyboardKey.Null);
        FitToDisplay();
        ApplyFrameRate();
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        Application.UrlOpener = new SystemUrlOpener();

        string fonts = _options.FontDirectory ?? Path.Combine(AppContext.BaseDirectory, "Data", "Fonts");
        _fonts = new RaylibFonts(fonts, _options.FontRasterSize);
        _backend = new RaylibRenderBackend(_fonts);

        if (_options.Audio && AudioDeviceProbe.MayHaveDevice())
        {
            RL.InitAudioDevice();
            HasAudio = RL.IsAudioDeviceReady();
            if (HasAudio)
            {
                _audio = new RaylibAudioOutput();
                AudioListener.Output = _audio;
            }
        }

        IsFocused = RL.IsWindowFocused();
        IsPaused = RL.IsWindowMinimized();
    }

    /// <summary>
    /// Runs the frame loop until the window is closed, <see cref="RequestClose"/> is called or
    /// <paramref name="maxFrames"/> frames are drawn (0 or less: no limit). Each frame calls
    /// <paramref name="frame"/> with the seconds since the previous frame (0 for the first) and draws the
    /// list it returns (null draws an empty frame). The window stays open afterwards, so a screenshot of
    /// the last frame can still be taken through <see cref="Screenshot"/>.
    /// </summary>
    /// <returns>The number of frames drawn by this call.</returns>
    /// <exception cref="InvalidOperationException">No window could be made.</exception>
    public long Run(Func<double, DrawList?> frame, long maxFrames = 0)
    {
        ArgumentNullException.ThrowIfNull(frame);
        Open();
        long drawn = 0;
        bool first = true;
        while (!_closeRequested && !Application.IsQuitRequested && !RL.WindowShouldClose() && (maxFrames <= 0 || drawn < maxFrames))
        {
            ApplyFrameRate();
            ReportWindowState();
            double delta = first ? 0.0 : RL.GetFrameTime();
            first = false;
            DrawList? list = frame(delta);
            _backend!.BeginFrame(RL.GetScreenWidth(), RL.GetScreenHeight());
            if (list is not null)
            {
                _backend.Draw(list);
            }

            _backend.EndFrame();
            drawn++;
            FrameCount++;
        }

        return drawn;
    }

    /// <summary>
    /// Runs <paramref name="loop"/> in the window: each frame feeds the window's input, focus, minimise and
    /// size to the engine, runs one engine frame and draws its <see cref="EngineLoop.DrawList"/>. Ends as
    /// <see cref="Run(Func{double, DrawList}, long)"/> does, and also on <see cref="Application.Quit(int)"/>.
    /// Does not end the run; the caller calls <see cref="EngineLoop.NotifyQuit"/>. Thread of the loop.
    /// </summary>
    /// <returns>The number of frames drawn (each one engine frame).</returns>
    /// <exception cref="InvalidOperationException">No window could be made.</exception>
    public long Run(EngineLoop loop, long maxFrames = 0)
    {
        ArgumentNullException.ThrowIfNull(loop);
        (int Width, int Height, bool FullScreen)? requested = null;
        void OnResolutionRequested(int width, int height, bool fullScreen) => requested = (width, height, fullScreen);
        FocusChanged += loop.NotifyFocus;
        PauseChanged += loop.NotifyPause;
        Screen.ResolutionRequested += OnResolutionRequested;
        try
        {
            return Run(
                delta =>
                {
                    if (requested is { } r)
                    {
                        requested = null;
                        ApplyResolution(r.Width, r.Height, r.FullScreen);
                    }

                    int width = RL.GetScreenWidth();
                    int height = RL.GetScreenHeight();
                    if (width != Screen.Width || height != Screen.Height)
                    {
                        Screen.SetSize(width, height);
                    }

                    RaylibInput.Read(loop.Input, height);
                    loop.RunFrame(delta);
                    return loop.DrawList;
                },
                maxFrames);
        }
        finally
        {
            FocusChanged -= loop.NotifyFocus;
            PauseChanged -= loop.NotifyPause;
            Screen.ResolutionRequested -= OnResolutionRequested;
        }
    }

    /// <summary>Saves the last drawn frame as a PNG at <paramref name="path"/> (folders are created).</summary>
    /// <exception cref="InvalidOperationException">The window is not open or no frame was drawn yet.</exception>
    /// <exception cref="IOException">The file could not be written.</exception>
    public void Screenshot(string path)
    {
        if (_backend is null)
        {
            throw new InvalidOperationException("Screenshot needs an open window.");
        }

        _backend.Screenshot(path);
    }

    /// <summary>Asks the loop to stop after the current frame. Any thread.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Closes the audio device and the window.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!_open)
        {
            return;
        }

        _backend?.Dispose();
        _fonts?.Dispose();
        if (HasAudio)
        {
            if (ReferenceEquals(AudioListener.Output, _audio))
            {
                AudioListener.Output = null;
            }

            _audio?.Dispose();
            _audio = null;
            RL.CloseAudioDevice();
            HasAudio = false;
        }

        RL.CloseWindow();
        _open = false;
    }

    // Screen.SetResolution from the engine: applied at the start of the next frame, on the window thread.
    private static void ApplyResolution(int width, int height, bool fullScreen)
    {
        if (fullScreen != RL.IsWindowFullscreen())
        {
            RL.ToggleFullscreen();
        }

        RL.SetWindowSize(width, height);
    }

    private void ApplyFrameRate()
    {
        int fps = EffectiveFrameRate;
        if (fps != _appliedFrameRate)
        {
            _appliedFrameRate = fps;
            RL.SetTargetFPS(fps);
        }
    }

    private void FitToDisplay()
    {
        int monitor = RL.GetCurrentMonitor();
        int screenWidth = RL.GetMonitorWidth(monitor);
        int screenHeight = RL.GetMonitorHeight(monitor);
        float scale = 1f;
        if (screenWidth > 0 && screenHeight > 0)
        {
            // Leave room for the title bar and task bar.
            scale = Math.Min(1f, Math.Min(screenWidth * 0.9f / _options.Width, screenHeight * 0.85f / _options.Height));
        }

        int width = Math.Max(1, (int)(_options.Width * scale));
        int height = Math.Max(1, (int)(_options.Height * scale));
        RL.SetWindowSize(width, height);
        if (screenWidth > 0 && screenHeight > 0)
        {
            RL.SetWindowPosition((screenWidth - width) / 2, (screenHeight - height) / 2);
        }
    }

    private void ReportWindowState()
    {
        bool focused = RL.IsWindowFocused();
        if (focused != IsFocused)
        {
            IsFocused = focused;
            FocusChanged?.Invoke(focused);
        }

        bool minimised = RL.IsWindowMinimized();
        if (minimised != IsPaused)
        {
            IsPaused = minimised;
            PauseChanged?.Invoke(minimised);
        }
    }
}
