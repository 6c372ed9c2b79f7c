/*
 * Computes a box's world bounds and its ray test from the transform's matrices on each call,
 * storing no result here. Collider.Raycast calls Intersect after rejecting zero directions and
 * inactive colliders, then applies the distance limit to the returned world point. Intersect works
 * in local space, where the box is axis-aligned.
 */
using System.Numerics;

namespace Engine;

/// <summary>A box in the object's own space, turned and scaled with its transform.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Centre in local units.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Edge lengths in local units.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <inheritdoc/>
    public override Bounds Bounds
    {
        get
        {
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            Vector3 half = Size / 2f;
            Vector3 min = new(float.MaxValue);
            Vector3 max = new(float.MinValue);
            // Bits 0, 1 and 2 of i pick the X, Y and Z signs: i = 5 gives +X, -Y, +Z. Rotation can
            // make any corner the extreme one, so all eight are transformed.
            for (int i = 0; i < 8; i++)
            {
                var corner = Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                Vector3 w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }

            return Bounds.FromMinMax(min, max);
        }
    }

    private protected override bool Intersect(Ray ray, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        Matrix4x4 toLocal = Transform.WorldToLocalMatrix;
        Vector3 origin = Vector3.Transform(ray.Origin, toLocal);
        // Left unnormalized, so tNear is measured along the same parameter as the world ray.
        Vector3 dir = Vector3.TransformNormal(ray.Direction, toLocal);
        Vector3 min = Center - (Size / 2f);
        Vector3 max = Center + (Size / 2f);
        float tNear = float.NegativeInfinity;
        float tFar = float.PositiveInfinity;
        int axis = -1;
        for (int a = 0; a < 3; a++)
        {
            float o = Get(origin, a), d = Get(dir, a), lo = Get(min, a), hi = Get(max, a);
            // Nearly parallel to this pair of faces: dividing could give infinity or NaN, so only
            // the origin's position between them decides.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            // With o = -3, d = 1 and faces at -0.5 and 0.5, the ray enters at 2.5 and leaves at
            // 3.5; a negative d reverses them.
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            if (t1 > tNear)
            {
                tNear = t1;
                axis = a;
            }

            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar)
            {
                return false;
            }
        }

        // A negative tNear means the ray starts inside the box or the box lies behind it.
        if (axis < 0 || tNear < 0f)
        {
            return false;
        }

        Vector3 local = origin + (dir * tNear);
        Vector3 localNormal = axis switch
        {
            0 => new Vector3(-MathF.Sign(dir.X), 0, 0),
            1 => new Vector3(0, -MathF.Sign(dir.Y), 0),
            _ => new Vector3(0, 0, -MathF.Sign(dir.Z)),
        };
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        point = Vector3.Transform(local, toWorld);
        normal = Vector3.Normalize(Transform.TransformDirection(localNormal));
        return true;
    }

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
