/*
 * Places one missile in a random lane and flies it towards the rider. PlanSpawn and PlacedOne run
 * on the template, which turns the instance round, hands it its segment and calls Setup; from then
 * on the instance's own Update drives it. It waits until its segment is second in the track's
 * list, then launches and moves forward each frame while the track is moving.
 */
using System.Collections;
using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Obstacles;

/// <summary>Waits in one lane and, once the rider is on the segment before its own, flies at the rider.</summary>
public partial class Missile : Obstacle
{
    protected const int k_LeftMostLaneIndex = -1;
    protected const int k_RightMostLaneIndex = 1;
    protected const float k_Speed = 5f;

    protected TrackSegment? m_OwnSegement;
    protected bool m_IsMoving;

    protected bool m_Ready { get; set; }

    public bool isLaunched => m_IsMoving;

    protected override int PlanSpawn(TrackSegment segment, out int lane)
    {
        lane = GameRandom.Range(k_LeftMostLaneIndex, k_RightMostLaneIndex + 1);
        return 1;
    }

    protected override bool PlacedOne(SceneObject instance, TrackSegment segment, int index, int lane)
    {
        // On false the instance has already been released, so it must not be touched.
        if (!AttachToSegment(instance, segment))
            return false;

        TrackManager track = segment.manager ?? TrackManager.instance!;
        instance.Transform.Position += instance.Transform.Right * lane * track.laneOffset;
        // Turned after the lane shift: facing back, its Right is reversed, and lane 1 would land
        // where -1 belongs.
        instance.Transform.Rotation = MathUtil.LookRotation(-instance.Transform.Forward, instance.Transform.Up);

        Missile missile = instance.GetComponent<Missile>()!;
        missile.m_OwnSegement = segment;
        missile.Setup();
        return false;
    }

    public override void Setup() => m_Ready = true;

    public override void Impacted()
    {
        base.Impacted();
        SetDeathTrigger();
    }

    protected override void Update()
    {
        if (!m_Ready || m_OwnSegement?.manager is not { isMoving: true } manager)
            return;

        if (m_IsMoving)
        {
            Transform.Position += Transform.Forward * k_Speed * Time.DeltaTime;
        }
        else if (manager.segments.Count > 1 && manager.segments[1] == m_OwnSegement)
        {
            Launch();
            m_IsMoving = true;
        }
    }
}
