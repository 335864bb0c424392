using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Bench;

/// <summary>A little per-frame work: sways its object from side to side and turns it.</summary>
public sealed class Drifter : Component
{
    public float phase;
    public float speed = 1f;

    protected override void Update()
    {
        phase += Time.DeltaTime * speed;
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Sin(phase) * 1.5f, p.Y, p.Z);
        Transform.LocalRotation = MathUtil.AngleAxis(phase * 30f, Vector3.UnitY);
    }
}
