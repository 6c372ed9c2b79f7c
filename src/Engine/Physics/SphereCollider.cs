using System.Numerics;

namespace Engine;

/// <summary>A sphere around a local centre; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Centre in local units.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Radius in local units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <inheritdoc/>
    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius));

    private Vector3 WorldCenter => Transform.TransformPoint(Center);

    private float WorldRadius
    {
        get
        {
            Vector3 s = Vector3.Abs(Transform.LossyScale);
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    private protected override bool Intersect(Ray ray, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        Vector3 c = WorldCenter;
        float r = WorldRadius;
        Vector3 oc = ray.Origin - c;
        float b = Vector3.Dot(oc, ray.Direction);
        float q = Vector3.Dot(oc, oc) - (r * r);
        if (q <= 0f)
        {
            // Starts inside.
            return false;
        }

        float disc = (b * b) - q;
        if (disc < 0f)
        {
            return false;
        }

        float t = -b - MathF.Sqrt(disc);
        if (t < 0f)
        {
            return false;
        }

        point = ray.GetPoint(t);
        normal = Vector3.Normalize(point - c);
        return true;
    }
}
