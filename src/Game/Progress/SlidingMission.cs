
/*
 * Adds up the distance between successive updates while the rider slides; RunStart must precede a
 * run's first Update, so that the first step is measured from that run's own start.
 */
namespace KelvoChase.Game.Progress;

/// <summary>Cover a distance while sliding, over any number of runs.</summary>
public class SlidingMission : MissionBase
{
    private static readonly float[] s_Targets = { 20, 30, 75, 150 };

    private float m_PreviousWorldDist;

    internal override float[] Targets => s_Targets;

    public override MissionType GetMissionType() => MissionType.SLIDING;

    public override string GetMissionDesc() => "Slide for " + WholeTarget + "m";

    public override void RunStart(IRunProgress manager) => m_PreviousWorldDist = manager.worldDistance;

    public override void Update(IRunProgress manager)
    {
        if (manager.rider is not null && manager.rider.isSliding)
            progress += manager.worldDistance - m_PreviousWorldDist;
        // Moves on even when not sliding, or the next slide would also count the distance ridden
        // before it.
        m_PreviousWorldDist = manager.worldDistance;
    }
}
