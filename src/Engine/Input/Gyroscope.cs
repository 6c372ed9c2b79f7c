using System.Numerics;

namespace Engine;

/// <summary>The device gyroscope; a host without one leaves it at rest.</summary>
public sealed class Gyroscope
{
    internal Gyroscope()
    {
    }

    /// <summary>Whether the application asked for gyroscope readings.</summary>
    public bool Enabled { get; set; }

    /// <summary>Orientation of the device.</summary>
    public Quaternion Attitude { get; internal set; } = Quaternion.Identity;

    /// <summary>Gravity in the device's frame, in units of g (at rest flat on a table: (0, 0, -1)).</summary>
    public Vector3 Gravity { get; internal set; }

    /// <summary>Rotation speed in radians per second about each axis.</summary>
    public Vector3 RotationRate { get; internal set; }
}
