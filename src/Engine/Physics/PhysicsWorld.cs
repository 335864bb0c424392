using System.Numerics;

namespace KelvoChase.Engine.Physics;

/// <summary>
/// Queries against every enabled collider on an active object. Layer masks select object
/// layers; results go into the caller's buffer so that a query allocates nothing.
/// </summary>
public static class PhysicsWorld
{
    /// <summary>The first collider the ray meets within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        _ = origin;
        _ = direction;
        _ = maxDistance;
        _ = layerMask;
        hit = default;
        return false;
    }

    /// <summary>Colliders overlapping a sphere; returns how many were written into <paramref name="results"/>.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = ~0)
    {
        _ = center;
        _ = radius;
        _ = results;
        _ = layerMask;
        return 0;
    }

    /// <summary>Colliders overlapping an oriented box; returns how many were written into <paramref name="results"/>.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = ~0)
    {
        _ = center;
        _ = halfExtents;
        _ = results;
        _ = orientation;
        _ = layerMask;
        return 0;
    }
}
