using System.Numerics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Physics;

/// <summary>
/// Base of every collider. A collider joins the physics world when it wakes and leaves it when
/// destroyed; in between, queries and trigger sensors see it while it is enabled on an object
/// active in the hierarchy, selected by that object's layer.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps instead of blocking.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>
    /// A sensor: every frame it is swept from where it was to where it is now, and each collider
    /// it begins to overlap is reported to the components on both objects through OnTriggerEnter.
    /// </summary>
    public bool DetectsTriggers { get; set; }

    /// <summary>Set at each registration; copies of a collider get their own.</summary>
    internal int Id { get; set; }

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>World centre at the last trigger pass that saw this collider live.</summary>
    internal Vector3 PreviousCenter { get; set; }

    internal int SeenPass { get; set; } = int.MinValue;

    /// <summary>The collider's current placement in the world.</summary>
    internal abstract OrientedBox WorldBox { get; }

    /// <summary>Forgets cached placement; copies carry their original's cache and must not trust it.</summary>
    internal abstract void InvalidateCache();

    protected internal sealed override void Awake() => PhysicsWorld.Register(this);

    /// <summary>A collider switched back on starts afresh: earlier contacts and its last placement are forgotten.</summary>
    protected internal sealed override void OnEnable() => PhysicsWorld.Renew(this);

    protected internal sealed override void OnDestroy() => PhysicsWorld.Unregister(this);
}
