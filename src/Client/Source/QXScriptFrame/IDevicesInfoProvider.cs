namespace ZORuvav;

/// <summary>A source of device table rows.</summary>
public interface IDevicesInfoProvider
{
    /// <summary>Appends the provider's rows to <paramref name="devicesLst"/>.</summary>
#pragma warning disable CA1002 // The list is filled in place.
    void LoadStaticData(List<GraphicDeviceInfo> devicesLst);
#pragma warning restore CA1002
}
