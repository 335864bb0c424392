
/*
 * Mirrors the run's distance into the inherited progress, which is measured against a target from
 * a fixed table.
 */
namespace KelvoChase.Game.Progress;

/// <summary>Ride a distance within one run; every run starts again from zero.</summary>
public class SingleRunMission : MissionBase
{
    private static readonly float[] s_Targets = { 500, 1000, 1500, 2000 };

    internal override float[] Targets => s_Targets;

    public override bool HaveProgressBar() => false;

    public override MissionType GetMissionType() => MissionType.SINGLE_RUN;

    public override string GetMissionDesc() => "Go " + WholeTarget + "m in a single ride";

    public override void RunStart(IRunProgress manager) => progress = 0;

    /// <summary>
    /// Assigned, not added: readings of 300 and then 320 leave progress at 320, not 620.
    /// </summary>
    public override void Update(IRunProgress manager) => progress = manager.worldDistance;
}
