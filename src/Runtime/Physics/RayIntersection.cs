using System.Numerics;

namespace Runtime.Physics;

/// <summary>
/// Exact ray tests against boxes and spheres. Every result carries its own hit flag; distances are only
/// meaningful when it is set (raylib's box test returns garbage distances on a miss, so we do our own).
/// </summary>
public static class RayIntersection
{
    /// <summary>Slab test against an axis-aligned box. Returns the entry distance (0 when the origin is inside).</summary>
    public static bool RayAabb(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float distance, out Vector3 normal)
    {
        var tNear = float.NegativeInfinity;
        var tFar = float.PositiveInfinity;
        var nearAxis = -1;
        var nearSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var lo = min[axis];
            var hi = max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) { distance = 0f; normal = default; return false; }
                continue;
            }
            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            var sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tNear) { tNear = t1; nearAxis = axis; nearSign = sign; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar || tFar < 0f) { distance = 0f; normal = default; return false; }
        }

        if (tNear < 0f || nearAxis < 0)
        {
            // The origin is inside the box: it is hit at once, facing back along the ray.
            distance = 0f;
            normal = -direction;
            return true;
        }

        distance = tNear;
        normal = Vector3.Zero;
        normal[nearAxis] = nearSign;
        return true;
    }

    /// <summary>
    /// Ray against a box of the given local centre and size under <paramref name="localToWorld"/> (rotation,
    /// translation and any scale). The ray is carried into the box's space, so rotated and scaled boxes are exact.
    /// </summary>
    public static bool RayOrientedBox(Ray ray, Matrix4x4 localToWorld, Vector3 center, Vector3 size, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0f; point = default; normal = default;
        if (!Matrix4x4.Invert(localToWorld, out var worldToLocal)) return false;
        var localOrigin = Vector3.Transform(ray.Origin, worldToLocal);
        // Not renormalised: the parameter t stays the world distance along the unit world direction.
        var localDirection = Vector3.TransformNormal(ray.Direction, worldToLocal);
        var half = Vector3.Abs(size) / 2f;
        if (!RayAabb(localOrigin, localDirection, center - half, center + half, out var t, out var localNormal)) return false;
        distance = t;
        point = ray.GetPoint(t);
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(worldToLocal));
        normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -ray.Direction;
        return true;
    }

    /// <summary>Ray against a sphere; the origin inside the sphere counts as a hit at distance 0.</summary>
    public static bool RaySphere(Ray ray, Vector3 center, float radius, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0f; point = default; normal = default;
        var oc = ray.Origin - center;
        var b = Vector3.Dot(oc, ray.Direction);
        var c = Vector3.Dot(oc, oc) - radius * radius;
        if (c <= 0f)
        {
            point = ray.Origin;
            normal = -ray.Direction;
            return true;
        }
        if (b > 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        distance = -b - MathF.Sqrt(disc);
        point = ray.GetPoint(distance);
        normal = Vector3.Normalize(point - center);
        return true;
    }

    /// <summary>The largest absolute axis scale of a matrix (how spheres grow under non-uniform scale).</summary>
    public static float MaxAxisScale(Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).Length();
        var y = new Vector3(m.M21, m.M22, m.M23).Length();
        var z = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(x, MathF.Max(y, z));
    }
}
