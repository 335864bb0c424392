using System.Numerics;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Physics;

/// <summary>
/// Finds the overlaps that trigger sensors begin each frame, after the updates have moved
/// everything, and reports them to both sides. A sensor is swept over the way it moved since
/// the last frame, relative to the other collider, so a fast sensor cannot skip a thin obstacle
/// and a world shifted as a whole reports nothing.
/// </summary>
internal sealed class TriggerSystem : EngineSystem
{
    // Sized for a run's contacts from the start, so that none of its frames grows them.
    private HashSet<long> _touching = new(Room);
    private HashSet<long> _touchingNow = new(Room);
    private readonly List<(Collider Sensor, Collider Other)> _entered = new(Room / 8);
    private const int Room = 256;
    private int _pass;

    // The contact sets' lookups, once the runtime optimises them in the middle of a run, make the
    // default comparer of their keys if nothing has yet: made here, it is not made in that frame.
    public TriggerSystem() => _ = EqualityComparer<long>.Default.GetHashCode(0L);

    public override void AfterUpdate()
    {
        _pass++;
        List<Collider> colliders = PhysicsWorld.Colliders;
        _touchingNow.Clear();
        float maxSweep = PhysicsWorld.MaxSweepDistance;
        float maxSweepSquared = maxSweep * maxSweep;

        for (int s = 0; s < colliders.Count; s++)
        {
            Collider sensor = colliders[s];
            if (!sensor.DetectsTriggers || !sensor.IsLive)
                continue;
            OrientedBox sensorBox = sensor.WorldBox;
            Vector3 sensorMove = MoveOf(sensor, sensorBox);
            SceneObject sensorObject = sensor.SceneObject;

            for (int o = 0; o < colliders.Count; o++)
            {
                Collider other = colliders[o];
                if (o == s || !other.IsLive || ReferenceEquals(other.SceneObject, sensorObject))
                    continue;

                // Two sensors meeting make one contact, found from the older one.
                if (other.DetectsTriggers && other.Id < sensor.Id)
                    continue;

                OrientedBox otherBox = other.WorldBox;
                Vector3 sweep = sensorMove - MoveOf(other, otherBox);
                if (sweep.LengthSquared() > maxSweepSquared)
                    sweep = Vector3.Zero;
                if (!MayMeet(sensorBox, sweep, otherBox) || !Intersection.SweptBoxBox(sensorBox, sweep, otherBox))
                    continue;

                long key = ((long)sensor.Id << 32) | (uint)other.Id;
                _touchingNow.Add(key);
                if (!_touching.Contains(key))
                    _entered.Add((sensor, other));
            }
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!c.IsLive)
                continue;
            c.PreviousCenter = c.WorldBox.Center;
            c.SeenPass = _pass;
        }

        (_touching, _touchingNow) = (_touchingNow, _touching);
        Dispatch();
    }

    public override void Reset()
    {
        _touching.Clear();
        _touchingNow.Clear();
        _entered.Clear();
        PhysicsWorld.Clear();
    }

    private Vector3 MoveOf(Collider c, in OrientedBox box) =>
        c.SeenPass == _pass - 1 ? box.Center - c.PreviousCenter : Vector3.Zero;

    /// <summary>A cheap bounding-sphere test of the swept sensor against the other box.</summary>
    private static bool MayMeet(in OrientedBox sensor, Vector3 sweep, in OrientedBox other)
    {
        Vector3 end = sensor.Center;
        Vector3 start = end - sweep;
        Vector3 p = other.Center;
        float lengthSquared = sweep.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(p - start, sweep) / lengthSquared, 0f, 1f) : 0f;
        float reach = sensor.BoundingRadius + other.BoundingRadius + 1e-4f;
        return Vector3.DistanceSquared(start + sweep * t, p) <= reach * reach;
    }

    private void Dispatch()
    {
        // Callbacks may switch colliders off, move objects or destroy them; each pair is checked as it comes.
        for (int i = 0; i < _entered.Count; i++)
        {
            (Collider sensor, Collider other) = _entered[i];
            if (!sensor.IsLive || !other.IsLive)
                continue;
            Notify(sensor.SceneObject, other);
            if (!other.IsDestroyed && other.SceneObject.ActiveInHierarchy && !sensor.IsDestroyed)
                Notify(other.SceneObject, sensor);
        }

        _entered.Clear();
    }

    private static void Notify(SceneObject target, Collider about)
    {
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed)
                continue;
            if (!Runtime.CatchComponentExceptions)
            {
                c.OnTriggerEnter(about);
                continue;
            }

            try
            {
                c.OnTriggerEnter(about);
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name}.OnTriggerEnter failed: {e}", c.IsDestroyed ? null : target);
            }
        }
    }
}
