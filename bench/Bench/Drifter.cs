using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Bench;

/// <summary>A little per-frame work: sways its object from side to side and turns it.</summary>
public sealed class Drifter : Component
{
    public float Phase;
    public float Speed = 1f;

    protected override void Update()
    {
        Phase += Time.DeltaTime * Speed;
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Sin(Phase) * 1.5f, p.Y, p.Z);
        Transform.LocalRotation = MathUtil.AngleAxis(Phase * 30f, Vector3.UnitY);
    }
}
