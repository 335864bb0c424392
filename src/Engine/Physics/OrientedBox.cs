using System.Numerics;

namespace KelvoChase.Engine.Physics;

/// <summary>A box in world space: a centre, three unit axes and the half-size along each.</summary>
internal readonly struct OrientedBox
{
    public readonly Vector3 Center;
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;
    public readonly Vector3 Extents;

    public OrientedBox(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 extents)
    {
        Center = center;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        Extents = extents;
    }

    /// <summary>A box given in an object's local space, carried into the world by its local-to-world matrix.</summary>
    public static OrientedBox FromLocal(Vector3 localCenter, Vector3 localExtents, in Matrix4x4 localToWorld)
    {
        // The matrix rows are the local axes in the world, scale (and mirroring) included. A
        // mirrored axis points the other way, which a symmetric box does not notice.
        Vector3 center = Vector3.Transform(localCenter, localToWorld);
        Split(new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13), MathF.Abs(localExtents.X), Vector3.UnitX, out Vector3 x, out float ex);
        Split(new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23), MathF.Abs(localExtents.Y), Vector3.UnitY, out Vector3 y, out float ey);
        Split(new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33), MathF.Abs(localExtents.Z), Vector3.UnitZ, out Vector3 z, out float ez);
        return new OrientedBox(center, x, y, z, new Vector3(ex, ey, ez));
    }

    public static OrientedBox FromCenter(Vector3 center, Vector3 halfExtents, Quaternion orientation)
    {
        Quaternion q = orientation.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(orientation);
        return new OrientedBox(
            center,
            Vector3.Transform(Vector3.UnitX, q),
            Vector3.Transform(Vector3.UnitY, q),
            Vector3.Transform(Vector3.UnitZ, q),
            Vector3.Abs(halfExtents));
    }

    /// <summary>Half the length of the box's shadow on <paramref name="axis"/>.</summary>
    public float Radius(Vector3 axis) =>
        Extents.X * MathF.Abs(Vector3.Dot(AxisX, axis)) +
        Extents.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) +
        Extents.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));

    public float BoundingRadius => Extents.Length();

    public Vector3 Axis(int index) => index switch
    {
        0 => AxisX,
        1 => AxisY,
        _ => AxisZ,
    };

    public float Extent(int index) => index switch
    {
        0 => Extents.X,
        1 => Extents.Y,
        _ => Extents.Z,
    };

    private static void Split(Vector3 row, float localExtent, Vector3 fallback, out Vector3 axis, out float extent)
    {
        float length = row.Length();
        if (length < 1e-12f || !float.IsFinite(length))
        {
            // A zero scale flattens the box along this axis.
            axis = fallback;
            extent = 0f;
            return;
        }

        axis = row / length;
        extent = localExtent * length;
    }
}
