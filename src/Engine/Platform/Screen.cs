namespace Engine;

/// <summary>
/// The screen the client draws to, in pixels. Comes from the device profile; the window host updates
/// the size on resize. Read on the main thread.
/// </summary>
public static class Screen
{
    private static Rect? s_safeArea;

    // The screen size the safe area was given for: a window smaller than the device scales it along.
    private static (int Width, int Height) s_safeAreaScreen;

    /// <summary>Raised when <see cref="SetResolution"/> asks for a new size; the window host applies it.</summary>
    public static event Action<int, int, bool>? ResolutionRequested;

    public static int Width { get; private set; } = DeviceProfile.Machine.ScreenWidth;

    public static int Height { get; private set; } = DeviceProfile.Machine.ScreenHeight;

    /// <summary>Dots per inch of the screen.</summary>
    public static float Dpi { get; internal set; } = DeviceProfile.Machine.Dpi;

    public static bool FullScreen { get; private set; }

    /// <summary>
    /// Area not covered by notches or rounded corners, in pixels, origin bottom-left; the whole screen when the
    /// profile gives none. A screen of another size than the one the area was given for (a window fitted to the
    /// display) gets the area scaled to it.
    /// </summary>
    public static Rect SafeArea
    {
        get
        {
            if (s_safeArea is not { } area)
            {
                return new Rect(0, 0, Width, Height);
            }

            var (w, h) = s_safeAreaScreen;
            if (w <= 0 || h <= 0 || (w == Width && h == Height))
            {
                return area;
            }

            float sx = (float)Width / w;
            float sy = (float)Height / h;
            return new Rect(area.X * sx, area.Y * sy, area.Width * sx, area.Height * sy);
        }

        internal set
        {
            s_safeArea = value;
            s_safeAreaScreen = (Width, Height);
        }
    }

    public static Resolution CurrentResolution => new(Width, Height, RefreshRate);

    internal static int RefreshRate { get; set; } = DeviceProfile.Machine.RefreshRate;

    /// <summary>Asks for a new screen size. Takes effect at once for readers; the window host resizes.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A size is not positive.</exception>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        SetSize(width, height);
        FullScreen = fullScreen;
        ResolutionRequested?.Invoke(width, height, fullScreen);
    }

    /// <summary>Host side: the window now has this size.</summary>
    internal static void SetSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    internal static void Apply(DeviceProfile profile)
    {
        SetSize(profile.ScreenWidth, profile.ScreenHeight);
        Dpi = profile.Dpi;
        RefreshRate = profile.RefreshRate;
        s_safeArea = profile.SafeArea?.Value;
        s_safeAreaScreen = (profile.ScreenWidth, profile.ScreenHeight);
    }
}
