using System.Numerics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Physics;

/// <summary>
/// Queries against every enabled collider on an active object. Layer masks select object
/// layers; trigger colliders are seen like any other. Results go into the caller's buffer, in
/// the order the colliders joined the world, so that a query allocates nothing.
/// </summary>
public static class PhysicsWorld
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal readonly List<Collider> Colliders = new(256);
        internal readonly TriggerSystem Triggers = new();
        internal int NextId;
        internal bool Installed;
        internal float MaxSweepDistance = 10f;
    }

    private static State S => Hosting.EngineInstance.Current.Physics;

    /// <summary>Colliders that have woken and are not yet destroyed, live or not.</summary>
    public static int ColliderCount => S.Colliders.Count;

    /// <summary>
    /// Longest relative move between two frames that trigger sensors sweep across; a longer one
    /// is a teleport (a new run, a respawn) and only the placement it lands in is tested.
    /// </summary>
    public static float MaxSweepDistance { get => S.MaxSweepDistance; set => S.MaxSweepDistance = value; }

    internal static List<Collider> Colliders => S.Colliders;

    /// <summary>The first collider the ray meets within <paramref name="maxDistance"/>; a collider the ray starts inside is not met.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        State s = S;
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance >= 0f))
            return false;
        Vector3 unit = direction / length;

        bool found = false;
        float nearest = maxDistance;
        for (int i = 0; i < s.Colliders.Count; i++)
        {
            Collider c = s.Colliders[i];
            if (!Visible(c, layerMask))
                continue;
            OrientedBox box = c.WorldBox;
            if (Intersection.RayBox(origin, unit, nearest, box, out float distance, out Vector3 normal) && (!found || distance < nearest))
            {
                found = true;
                nearest = distance;
                hit = new RaycastHit(c, origin + unit * distance, normal, distance);
            }
        }

        return found;
    }

    /// <summary>Colliders overlapping a sphere; returns how many were written into <paramref name="results"/>.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = ~0)
    {
        State s = S;
        int count = 0;
        radius = MathF.Abs(radius);
        for (int i = 0; i < s.Colliders.Count && count < results.Length; i++)
        {
            Collider c = s.Colliders[i];
            if (Visible(c, layerMask) && Intersection.SphereBox(center, radius, c.WorldBox))
                results[count++] = c;
        }

        return count;
    }

    /// <summary>Colliders overlapping an oriented box; returns how many were written into <paramref name="results"/>.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = ~0)
    {
        State s = S;
        var query = OrientedBox.FromCenter(center, halfExtents, orientation);
        int count = 0;
        for (int i = 0; i < s.Colliders.Count && count < results.Length; i++)
        {
            Collider c = s.Colliders[i];
            if (Visible(c, layerMask) && Intersection.BoxBox(query, c.WorldBox))
                results[count++] = c;
        }

        return count;
    }

    /// <summary>Colliders overlapping an axis-aligned box.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results) =>
        OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    internal static bool Visible(Collider c, int layerMask) => c.IsLive && (layerMask & (1 << c.SceneObject.Layer)) != 0;

    internal static void Register(Collider c)
    {
        if (!S.Installed)
        {
            Runtime.AddSystem(S.Triggers);
            S.Installed = true;
        }

        // A copy arrives with its original's bookkeeping; none of it is its own.
        Renew(c);
        c.InvalidateCache();
        c.RegistryIndex = S.Colliders.Count;
        S.Colliders.Add(c);
    }

    /// <summary>
    /// A new identity drops every contact remembered under the old one, so a collider switched
    /// off and on again, even within one frame, reports the overlaps it is in once more.
    /// </summary>
    internal static void Renew(Collider c)
    {
        c.Id = ++S.NextId;
        c.SeenPass = int.MinValue;
    }

    internal static void Unregister(Collider c)
    {
        State s = S;
        int index = c.RegistryIndex;
        if (index < 0 || index >= s.Colliders.Count || !ReferenceEquals(s.Colliders[index], c))
            return;

        // Removal keeps the order of the others, so queries keep answering in joining order.
        s.Colliders.RemoveAt(index);
        for (int i = index; i < s.Colliders.Count; i++)
            s.Colliders[i].RegistryIndex = i;
        c.RegistryIndex = -1;
    }

    internal static void Clear()
    {
        State s = S;
        foreach (Collider c in s.Colliders)
            c.RegistryIndex = -1;
        s.Colliders.Clear();
    }
}
