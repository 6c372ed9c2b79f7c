/*
 * Checks ray casts against boxes and spheres: order, entry distance, normals, layer masks, maximum
 * distance and disabled colliders. The Box and Sphere helpers put named objects into the scene of
 * the test's host, and the rays start at the origin and run along +Z, so expected distances can be
 * worked out from z and size.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public RaycastTests() => EngineLog.WriteToStandardOutput = false;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void RaycastAll_ShapesAlongRay_NearestFirstWithEntryPoints()
    {
        // Objects are created out of order, so the sorted result cannot come from creation order.
        Box("far", z: 10f);
        Sphere("near", z: 3f, radius: 1f);
        Box("middle", z: 6f, scale: 2f);
        Box("aside", z: 5f, x: 5f);

        // Written with Engine in front because plain Physics would mean this test's own namespace.
        RaycastHit[] hits = Engine.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ));

        Assert.Equal(["near", "middle", "far"], hits.Select(h => h.Collider.Name));
        // Entry distances are the centre minus the half size: 3 - 1 = 2, 6 - 1 = 5 and 10 - 0.5 =
        // 9.5. The box at x = 5 is missed.
        Assert.Equal([2f, 5f, 9.5f], hits.Select(h => MathF.Round(h.Distance, 4)));
        Assert.Equal(-Vector3.UnitZ, hits[1].Normal);
    }

    /// <summary>
    /// A mask has one bit per layer: -1 sets every bit and finds the nearer sphere, 1 &lt;&lt; 8
    /// leaves only the box on layer 8, and 1 &lt;&lt; 9 matches neither.
    /// </summary>
    [Theory]
    [InlineData(-1, "near")]
    [InlineData(1 << 8, "far")]
    [InlineData(1 << 9, null)]
    public void Raycast_LayerMask_SkipsOtherLayers(int mask, string? expected)
    {
        Sphere("near", z: 3f, radius: 1f).SceneObject.Layer = 2;
        Box("far", z: 10f).SceneObject.Layer = 8;

        bool hit = Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out RaycastHit info, float.PositiveInfinity, mask);

        Assert.Equal(expected is not null, hit);
        Assert.Equal(expected, hit ? info.Collider.Name : null);
    }

    [Fact]
    public void Raycast_DefaultMaskDistanceAndDisabled_IgnoreRaycastLayerAndFarAndDisabledSkipped()
    {
        // Layer 2 is left out by the default mask, though a mask of -1 includes it.
        Sphere("ignored", z: 3f, radius: 1f).SceneObject.Layer = 2;
        BoxCollider off = Box("off", z: 4f);
        off.Enabled = false;
        Box("target", z: 10f);

        // The target's front face is at 9.5, so a limit of 9 finds nothing, although nearer shapes
        // lie on the ray.
        Assert.False(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 9f));
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("target", hit.Collider.Name);
    }

    private static BoxCollider Box(string name, float z, float x = 0f, float scale = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0f, z);
        o.Transform.LocalScale = new Vector3(scale);
        // The turn is about Z, the axis of the rays, so it leaves the front face's distance and
        // normal as they were.
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        return o.AddComponent<BoxCollider>();
    }

    private static SphereCollider Sphere(string name, float z, float radius)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0f, 0f, z);
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        return s;
    }
}
