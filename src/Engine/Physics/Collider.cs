using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Physics;

/// <summary>Base of every collider; the physics world finds them through their objects' layers.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps instead of blocking.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>A sensor is swept every frame and told of every collider it begins to overlap.</summary>
    public bool DetectsTriggers { get; set; }
}
