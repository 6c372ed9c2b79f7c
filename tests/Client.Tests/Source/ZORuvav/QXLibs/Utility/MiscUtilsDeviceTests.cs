/*
 * Reads device identifiers from a simulated Android phone. The constructor installs the simulator
 * and overrides the platform, and each test sets the phone's values before asking MiscUtils for
 * them. Both settings are global, so Dispose undoes them and the class stays in the "Diagnostic"
 * collection.
 */
using DeviceSim;
using Engine;

namespace Client.Tests.Utility;

/// <summary>Device identifiers from the simulated phone, and their absence on the desktop.</summary>
[Collection("Diagnostic")]
public sealed class MiscUtilsDeviceTests : IDisposable
{
    private readonly DeviceSimulator _device;

    public MiscUtilsDeviceTests()
    {
        _device = DeviceSimulator.Install();
        Application.SetPlatformOverride(RuntimePlatform.Android);
    }

    public void Dispose()
    {
        Application.SetPlatformOverride((RuntimePlatform?)null);
        DeviceSimulator.Uninstall();
    }

    /// <summary>
    /// Two filled slots are joined by a comma, a null slot adds neither text nor comma, and refused
    /// telephony access gives an empty string even though a number is set.
    /// </summary>
    [Theory]
    [InlineData("860000000000001", null, true, "860000000000001")]
    [InlineData("860000000000001", "860000000000002", true, "860000000000001,860000000000002")]
    [InlineData("860000000000001", null, false, "")]
    public void GetDeviceIMEI_IDFA_AsksBothSlots(string slot0, string? slot1, bool allowed, string expected)
    {
        _device.Phone.Imeis = [slot0, slot1];
        _device.Phone.TelephonyAllowed = allowed;
        Assert.Equal(expected, MiscUtils.GetDeviceIMEI_IDFA());
    }

    [Fact]
    public void GetAndroidId_ReadsTheSecureSetting()
    {
        _device.Phone.AndroidId = "feedc0de";
        Assert.Equal("feedc0de", MiscUtils.GetAndroidId());
        // The trace shows that the value was fetched by a getString call on the simulated runtime.
        Assert.Contains(_device.Runtime.Trace, r => r.Member == "getString");
    }

    [Fact]
    public void GetDeviceIMEI_IDFA_OnTheDesktop_IsEmpty()
    {
        // The phone is still installed, so only the platform decides the result here.
        Application.SetPlatformOverride(RuntimePlatform.LinuxPlayer);
        Assert.Equal(string.Empty, MiscUtils.GetDeviceIMEI_IDFA());
    }
}
