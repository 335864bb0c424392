using System.Numerics;
using KelvoChase.Engine.Physics;

namespace KelvoChase.Game.Progress;

/// <summary>
/// Jump over all-lane barriers, over any number of runs. While the rider is in the air, a box
/// reaching down from the rider finds what is being cleared; each barrier counts once per pass.
/// </summary>
public class BarrierJumpMission : MissionBase
{
    private const int k_HitColliderCount = 8;
    private static readonly float[] s_Targets = { 20, 50, 75, 100 };

    // Narrower than the rider so a barrier in the next lane's edge is not counted, and tall
    // enough to reach the ground from the top of a jump.
    private static readonly Vector3 k_CharacterColliderSizeOffset = new(-0.3f, 2.0f, -0.3f);

    private IJumpedBarrier? m_Previous;

    // Allocated at run start so a jump allocates nothing per frame.
    private Collider[] m_Hits = Array.Empty<Collider>();

    internal override float[] Targets => s_Targets;

    public override MissionType GetMissionType() => MissionType.OBSTACLE_JUMP;

    public override string GetMissionDesc() => "Jump over " + WholeTarget + " barriers";

    public override void RunStart(IRunProgress manager)
    {
        m_Previous = null;
        m_Hits = new Collider[k_HitColliderCount];
    }

    public override void Update(IRunProgress manager)
    {
        var runner = manager.rider;
        if (runner is null || !runner.isJumping)
            return;
        BoxCollider? box = runner.body;
        if (box is null)
            return;
        if (m_Hits.Length == 0)
            m_Hits = new Collider[k_HitColliderCount];

        Vector3 size = box.Size + k_CharacterColliderSizeOffset;
        Vector3 center = runner.position - Vector3.UnitY * (size.Y * 0.5f);
        int count = PhysicsWorld.OverlapBoxNonAlloc(center, size * 0.5f, m_Hits, Quaternion.Identity, ~0);
        CountBarriers(m_Hits, count);
    }

    /// <summary>Counts the all-lane barriers among the first <paramref name="count"/> colliders found under the rider.</summary>
    internal void CountBarriers(Collider?[] hits, int count)
    {
        count = Math.Min(count, hits.Length);
        for (int i = 0; i < count; i++)
        {
            IJumpedBarrier? obstacle = hits[i]?.GetComponent<IJumpedBarrier>();
            if (obstacle is null)
                continue;
            if (obstacle != m_Previous)
                progress += 1;
            m_Previous = obstacle;
        }
    }
}
