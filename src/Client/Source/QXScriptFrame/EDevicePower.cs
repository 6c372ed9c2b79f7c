namespace ZORuvav;

/// <summary>The device's graphics power; the same numbers are the stored graphics levels.</summary>
public enum EDevicePower
{
    EDP_low = 1,
    EDP_Middle = 2,
    EDP_High = 3,
}
