/*
 * Checks that LookRotation turns +Z onto a given direction and keeps the turned +Y at a right
 * angle to it. Directions that are not vertical must also keep up pointing upwards and right
 * level.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class LookRotationTests
{
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, -1f, 1f)]
    [InlineData(-3f, 2f, -5f)]
    [InlineData(0f, 1f, 0f)]
    public void LookRotation_TurnsForwardOntoTheDirectionWithRightAngledUp(float x, float y, float z)
    {
        var direction = Vector3.Normalize(new Vector3(x, y, z));

        var q = EngineMath.LookRotation(direction, Vector3.UnitY);

        var forward = EngineMath.Rotate(q, Vector3.UnitZ);
        var up = EngineMath.Rotate(q, Vector3.UnitY);
        Assert.True(Vector3.Distance(direction, forward) < 1e-5f, forward.ToString());
        Assert.True(MathF.Abs(Vector3.Dot(forward, up)) < 1e-5f);
        // For (0, 1, 0) the direction is parallel to world up, which fixes no level right vector;
        // (0, -1, 1) has a Y of about -0.71 and is checked.
        if (MathF.Abs(direction.Y) < 0.99f)
        {
            // The up vector leans towards world up and the right vector stays level (left-handed: right = up x forward).
            Assert.True(up.Y > 0f);
            Assert.True(MathF.Abs(EngineMath.Rotate(q, Vector3.UnitX).Y) < 1e-5f);
            Assert.True(Vector3.Distance(Vector3.Normalize(Vector3.Cross(up, forward)), EngineMath.Rotate(q, Vector3.UnitX)) < 1e-5f);
        }
    }
}
