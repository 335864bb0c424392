using System.Collections;
using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Obstacles;

/// <summary>Sweeps from the right lane to the left and back, endlessly, on frame time alone.</summary>
public partial class PatrollingObstacle : Obstacle
{
    public float minTime = 2.0f;
    public float maxTime = 5.0f;

    protected TrackSegment? m_Segement;
    protected Vector3 m_OriginalPosition = Vector3.Zero;
    protected float m_MaxSpeed;
    protected float m_CurrentPos;
    protected bool m_isMoving;

    protected const float k_LaneOffsetToFullWidth = 2f;

    /// <summary>Sweep speed in world units per second (for tests and the autopilot).</summary>
    public float sweepSpeed => m_MaxSpeed;

    public bool isMoving => m_isMoving;

    protected override bool PlacedOne(SceneObject instance, TrackSegment segment, int index, int lane)
    {
        if (!AttachToSegment(instance, segment))
            return false;

        PatrollingObstacle po = instance.GetComponent<PatrollingObstacle>()!;
        po.m_Segement = segment;
        po.Setup();
        return false;
    }

    public override void Setup()
    {
        StartPatrolSound();

        float laneOffset = LaneOffset();
        // The sweep runs in the parent's space, so its axis must be too: on a segment turned by
        // earlier bends the world right axis would send the obstacle off the road.
        m_OriginalPosition = Transform.LocalPosition + LocalRight() * laneOffset;
        Transform.LocalPosition = m_OriginalPosition;

        float actualTime = GameRandom.Range(minTime, maxTime);
        m_MaxSpeed = laneOffset * k_LaneOffsetToFullWidth * 2 / actualTime;

        MatchWalkCycle(actualTime);

        m_isMoving = true;
    }

    public override void Impacted()
    {
        m_isMoving = false;
        base.Impacted();
        SetDeadTrigger();
    }

    protected override void Update()
    {
        if (!m_isMoving)
            return;

        m_CurrentPos += Time.DeltaTime * m_MaxSpeed;
        Transform.LocalPosition = m_OriginalPosition - LocalRight() * PingPong(m_CurrentPos, LaneOffset() * k_LaneOffsetToFullWidth);
    }

    private Vector3 LocalRight() => Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);

    private float LaneOffset() => (m_Segement?.manager ?? TrackManager.instance)?.laneOffset ?? 1f;

    /// <summary>Rises from 0 to <paramref name="length"/> and back, repeating.</summary>
    internal static float PingPong(float t, float length)
    {
        if (length <= 0f)
            return 0f;
        float cycle = t % (length * 2f);
        if (cycle < 0f)
            cycle += length * 2f;
        return length - MathF.Abs(cycle - length);
    }
}
