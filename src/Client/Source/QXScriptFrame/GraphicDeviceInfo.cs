namespace ZORuvav;

/// <summary>One row of the device table: the "|"-separated name parts (the first two are matched) and the level.</summary>
public class GraphicDeviceInfo
{
#pragma warning disable CA1051, IDE1006, CA1819 // Fields as the script layer sees them.
    public string[] Names = [];

    public int DPLevel;
#pragma warning restore CA1051, IDE1006, CA1819
}
