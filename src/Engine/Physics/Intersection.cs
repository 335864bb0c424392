using System.Numerics;

namespace KelvoChase.Engine.Physics;

/// <summary>Exact overlap and ray tests between oriented boxes, spheres and rays.</summary>
internal static class Intersection
{
    private const float ParallelEpsilon = 1e-6f;
    private const float Slack = 1e-5f;

    /// <summary>Whether two boxes overlap (touching counts).</summary>
    public static bool BoxBox(in OrientedBox a, in OrientedBox b) => SweptBoxBox(a, Vector3.Zero, b);

    /// <summary>
    /// Whether <paramref name="a"/>, moving by <paramref name="sweep"/> to where it is now, met
    /// <paramref name="b"/> anywhere on the way. The swept box is the box stretched along its
    /// motion; separating axes are the faces of both shapes and the crossings of their edges,
    /// the motion being one more edge of the swept shape.
    /// </summary>
    public static bool SweptBoxBox(in OrientedBox a, Vector3 sweep, in OrientedBox b)
    {
        Vector3 halfSweep = sweep * 0.5f;
        Vector3 between = b.Center - (a.Center - halfSweep);

        for (int i = 0; i < 3; i++)
        {
            if (Separates(a.Axis(i), a, b, between, halfSweep) || Separates(b.Axis(i), a, b, between, halfSweep))
                return false;
        }

        for (int i = 0; i < 3; i++)
        {
            Vector3 ai = a.Axis(i);
            for (int j = 0; j < 3; j++)
            {
                if (SeparatesCross(ai, b.Axis(j), a, b, between, halfSweep))
                    return false;
            }
        }

        if (sweep.LengthSquared() > 1e-12f)
        {
            for (int i = 0; i < 3; i++)
            {
                if (SeparatesCross(sweep, a.Axis(i), a, b, between, halfSweep) || SeparatesCross(sweep, b.Axis(i), a, b, between, halfSweep))
                    return false;
            }
        }

        return true;
    }

    /// <summary>Whether a sphere and a box overlap (touching counts).</summary>
    public static bool SphereBox(Vector3 center, float radius, in OrientedBox box)
    {
        Vector3 offset = center - box.Center;
        float outside = 0f;
        for (int i = 0; i < 3; i++)
        {
            float d = Vector3.Dot(offset, box.Axis(i));
            float e = box.Extent(i);
            float excess = MathF.Abs(d) - e;
            if (excess > 0f)
                outside += excess * excess;
        }

        float reach = radius + Slack;
        return outside <= reach * reach;
    }

    /// <summary>
    /// Where a ray starting outside the box enters it, within <paramref name="maxDistance"/>.
    /// A ray that starts inside a box does not hit it.
    /// </summary>
    public static bool RayBox(Vector3 origin, Vector3 direction, float maxDistance, in OrientedBox box, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        Vector3 toCenter = box.Center - origin;
        for (int i = 0; i < 3; i++)
        {
            Vector3 axis = box.Axis(i);
            float extent = box.Extent(i);
            float along = Vector3.Dot(axis, direction);
            float offset = Vector3.Dot(axis, toCenter);
            if (MathF.Abs(along) < 1e-9f)
            {
                if (MathF.Abs(offset) > extent)
                    return false;
                continue;
            }

            float near = (offset - MathF.Sign(along) * extent) / along;
            float far = (offset + MathF.Sign(along) * extent) / along;
            if (near > enter)
            {
                enter = near;
                normal = along > 0f ? -axis : axis;
            }

            if (far < exit)
                exit = far;
            if (enter > exit)
                return false;
        }

        if (enter < 0f || enter > maxDistance || float.IsNegativeInfinity(enter))
            return false;
        distance = enter;
        return true;
    }

    private static bool SeparatesCross(Vector3 u, Vector3 v, in OrientedBox a, in OrientedBox b, Vector3 between, Vector3 halfSweep)
    {
        Vector3 axis = Vector3.Cross(u, v);
        float lengthSquared = axis.LengthSquared();
        if (lengthSquared < ParallelEpsilon * u.LengthSquared() * v.LengthSquared())
            return false;
        return Separates(axis / MathF.Sqrt(lengthSquared), a, b, between, halfSweep);
    }

    private static bool Separates(Vector3 axis, in OrientedBox a, in OrientedBox b, Vector3 between, Vector3 halfSweep)
    {
        float reach = a.Radius(axis) + MathF.Abs(Vector3.Dot(halfSweep, axis)) + b.Radius(axis);
        return MathF.Abs(Vector3.Dot(between, axis)) > reach + Slack;
    }
}
