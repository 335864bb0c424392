using System.Numerics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Game.Content;

/// <summary>Turns a pickup (a coin, a power-up) slowly about the vertical so it catches the eye on the road.</summary>
[PresentationOnly]
public sealed class Spin : Component
{
    public float degreesPerSecond = 120f;

    private float m_Angle;

    protected override void Update()
    {
        m_Angle = (m_Angle + degreesPerSecond * Time.DeltaTime) % 360f;
        Transform.LocalRotation = MathUtil.AngleAxis(m_Angle, Vector3.UnitY);
    }
}
