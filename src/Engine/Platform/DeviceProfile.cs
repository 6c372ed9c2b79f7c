using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// What a device looks like to the client: screen and hardware facts, read from a small JSON file
/// (content/Devices/NAME.json, chosen with <c>--device NAME</c>). Missing members keep the defaults.
/// </summary>
public sealed record DeviceProfile
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public string DeviceModel { get; init; } = "PC";

    public string DeviceName { get; init; } = Environment.MachineName;

    /// <summary>Null: derived from the machine.</summary>
    public string? DeviceUniqueIdentifier { get; init; }

    public string OperatingSystem { get; init; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>Installed memory in megabytes.</summary>
    public int SystemMemorySize { get; init; } = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public string GraphicsDeviceName { get; init; } = "Generic OpenGL renderer";

    public int GraphicsDeviceId { get; init; }

    public string GraphicsDeviceType { get; init; } = "OpenGLCore";

    public string GraphicsDeviceVendor { get; init; } = "Generic";

    public int GraphicsDeviceVendorId { get; init; }

    public string GraphicsDeviceVersion { get; init; } = "OpenGL 3.3";

    public int SupportedRenderTargetCount { get; init; } = 8;

    public int MaxTextureSize { get; init; } = 8192;

    public bool SupportsGyroscope { get; init; }

    /// <summary>Screen size in pixels (landscape for the phones we ship).</summary>
    public int ScreenWidth { get; init; } = 1334;

    public int ScreenHeight { get; init; } = 750;

    public int RefreshRate { get; init; } = 60;

    public float Dpi { get; init; } = 96f;

    /// <summary>Usable area in pixels, origin bottom-left; null: the whole screen.</summary>
    public ProfileRect? SafeArea { get; init; }

    /// <summary>The default profile: this machine.</summary>
    public static DeviceProfile Machine { get; } = new();

    /// <summary>Largest screen side a profile may give, in pixels.</summary>
    public const int MaxScreenSide = 16384;

    /// <summary>Reads a profile file; its screen sides must lie in 1..<see cref="MaxScreenSide"/>.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file is no profile, or gives a screen it cannot have; the message names the file.</exception>
    public static DeviceProfile Load(string path)
    {
        DeviceProfile? profile;
        try
        {
            profile = JsonSerializer.Deserialize<DeviceProfile>(File.ReadAllBytes(path), s_options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("device profile " + path + " does not parse: " + e.Message, e);
        }

        if (profile is null)
        {
            throw new InvalidDataException("device profile " + path + " is empty");
        }

        if (profile.ScreenWidth is < 1 or > MaxScreenSide || profile.ScreenHeight is < 1 or > MaxScreenSide)
        {
            throw new InvalidDataException("device profile " + path + " gives a screen of " + profile.ScreenWidth + " x " + profile.ScreenHeight + "; each side must lie in 1.." + MaxScreenSide);
        }

        return profile;
    }

    /// <summary>
    /// Finds NAME.json in the packaged "Devices" folder (<see cref="Application.DataPath"/>/Devices) or in
    /// the given folder. The name must be a plain file name.
    /// </summary>
    /// <exception cref="ArgumentException">The name is not a plain name.</exception>
    /// <exception cref="FileNotFoundException">No such profile.</exception>
    public static DeviceProfile LoadNamed(string name, string? folder = null)
    {
        if (string.IsNullOrWhiteSpace(name) || !PathGuard.IsPlainName(name))
        {
            throw new ArgumentException("device profile names are plain names: " + name, nameof(name));
        }

        string path = Path.Combine(folder ?? Path.Combine(Application.DataPath, "Devices"), name + ".json");
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("no device profile named " + name, path);
        }

        return Load(path);
    }

    /// <summary>Makes this profile the one <see cref="Screen"/> and <see cref="DeviceInfo"/> report.</summary>
    public void Apply()
    {
        DeviceInfo.Apply(this);
        Screen.Apply(this);
    }
}

/// <summary>A rectangle as written in a device profile.</summary>
public sealed record ProfileRect(float X, float Y, float Width, float Height)
{
    [JsonIgnore]
    public Rect Value => new(X, Y, Width, Height);
}
