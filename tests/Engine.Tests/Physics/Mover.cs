using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Engine.Tests.Physics;

/// <summary>Moves its object at a steady velocity in Update, as the runner and the missiles move.</summary>
public sealed class Mover : Component
{
    public Vector3 velocity;

    protected internal override void Update() => Transform.LocalPosition += velocity * Time.DeltaTime;
}
