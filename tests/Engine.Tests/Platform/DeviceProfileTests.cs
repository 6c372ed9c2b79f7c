/*
 * Loads device profiles from the repository's shipped folder or from temporary JSON files, applies
 * them, and reads the outcome back through the static Screen and DeviceInfo. That state outlives a
 * test, so Dispose applies the machine's own profile again after each one. The shared "Engine"
 * collection keeps xUnit from running these tests in parallel with others in that collection. The
 * remaining tests check which names and screen sizes are refused, that the device id is stable,
 * and that a resolution request raises its event.
 */
using Engine;
using Shared.Tests;

namespace Engine.Tests.Platform;

[Collection("Engine")]
public sealed class DeviceProfileTests : IDisposable
{
    public void Dispose() => DeviceProfile.Machine.Apply();

    private static string DevicesFolder()
    {
        // Climbs from the test output folder to the first ancestor holding the solution file, so
        // the profiles read are those in the source tree. With no such ancestor, dir ends as null
        // and the return line throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Morvane.sln")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir!.FullName, "content", "Devices");
    }

    [Theory]
    [InlineData("pixel7")]
    [InlineData("iphone-x")]
    [InlineData("low-end-android")]
    public void LoadNamed_ShippedProfile_AppliesToScreenAndDeviceInfo(string name)
    {
        var profile = DeviceProfile.LoadNamed(name, DevicesFolder());

        profile.Apply();

        Assert.Equal(profile.ScreenWidth, Screen.Width);
        Assert.Equal(profile.ScreenHeight, Screen.Height);
        Assert.Equal(profile.DeviceModel, DeviceInfo.DeviceModel);
        Assert.NotEqual("PC", DeviceInfo.DeviceModel);
        Assert.True(DeviceInfo.SystemMemorySize > 0);
        var safe = Screen.SafeArea;
        Assert.True(safe.XMin >= 0 && safe.YMin >= 0 && safe.XMax <= Screen.Width && safe.YMax <= Screen.Height);
    }

    [Fact]
    public void Apply_ProfileWithoutSafeArea_SafeAreaIsWholeScreen()
    {
        new DeviceProfile { ScreenWidth = 800, ScreenHeight = 600 }.Apply();

        // The profile sets no safe area and no refresh rate, so the full rectangle and the 60 are
        // what Apply falls back to.
        Assert.Equal(new Rect(0, 0, 800, 600), Screen.SafeArea);
        Assert.Equal(new Resolution(800, 600, 60), Screen.CurrentResolution);
    }

    [Fact]
    public void SafeArea_WindowSmallerThanDevice_ScalesWithTheScreen()
    {
        DeviceProfile.LoadNamed("iphone-x", DevicesFolder()).Apply();

        Screen.SetSize(1218, 562);

        var safe = Screen.SafeArea;
        // Each axis scales by its own factor: height by 562/1125, so 1062 becomes about 530.5, not
        // exactly half.
        Assert.Equal(66f, safe.X, 2);
        Assert.Equal(1086f, safe.Width, 2);
        Assert.Equal(1062f * 562 / 1125, safe.Height, 2);
    }

    /// <summary>
    /// Assert.Throws accepts only the exact type, so a file-not-found error for these names would
    /// fail the test.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("a/b")]
    [InlineData("")]
    public void LoadNamed_NameWithPathParts_IsRefused(string name) =>
        Assert.Throws<ArgumentException>(() => DeviceProfile.LoadNamed(name, DevicesFolder()));

    [Theory]
    [MemberData(nameof(HostilePaths.Relative), MemberType = typeof(HostilePaths))]
    public void LoadNamed_HostileName_IsRefused(string name) =>
        Assert.Throws<ArgumentException>(() => DeviceProfile.LoadNamed(name, DevicesFolder()));

    [Theory]
    [InlineData("{ \"screenWidth\": 0, \"screenHeight\": 750 }", "1..16384")]
    [InlineData("{ \"screenWidth\": 1334, \"screenHeight\": -2 }", "1..16384")]
    [InlineData("{ \"screenWidth\": 16385, \"screenHeight\": 750 }", "1..16384")]
    [InlineData("{ \"screenWidth\": \"wide\" }", "does not parse")]
    [InlineData("null", "is empty")]
    [InlineData("{ \"screenWidth\": 16384, \"screenHeight\": 1 }", null)]
    public void Load_ScreenSides_RefusedOutsideTheRangeWithTheFileName(string json, string? reason)
    {
        string path = Path.Combine(Path.GetTempPath(), "profile-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        try
        {
            // A null reason marks the accepted case, 16384 by 1, which shows that both ends of the
            // range are inclusive. The early return still passes through finally, so the file is
            // deleted.
            if (reason is null)
            {
                Assert.Equal(16384, DeviceProfile.Load(path).ScreenWidth);
                return;
            }

            var e = Assert.Throws<InvalidDataException>(() => DeviceProfile.Load(path));
            Assert.Contains(path, e.Message, StringComparison.Ordinal);
            Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void DeviceUniqueIdentifier_Machine_IsStableHash()
    {
        var id = DeviceInfo.DeviceUniqueIdentifier;

        Assert.Equal(40, id.Length);
        Assert.Equal(id, DeviceInfo.DeviceUniqueIdentifier);
    }

    [Fact]
    public void SetResolution_RaisesRequestAndUpdatesSize()
    {
        (int, int, bool)? asked = null;
        // A named local function lets finally remove the same handler from the static event; left
        // in place, it would also run for later tests.
        void Handler(int w, int h, bool f) => asked = (w, h, f);
        Screen.ResolutionRequested += Handler;
        try
        {
            Screen.SetResolution(1024, 576, false);
        }
        finally
        {
            Screen.ResolutionRequested -= Handler;
        }

        Assert.Equal((1024, 576, false), asked);
        Assert.Equal(1024, Screen.Width);
    }
}
