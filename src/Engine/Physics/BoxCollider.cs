using System.Numerics;

namespace KelvoChase.Engine.Physics;

/// <summary>A box in its object's local space: <see cref="Size"/> around <see cref="Center"/>, placed by the object's world transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Center { get; set; }
}
