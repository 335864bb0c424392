
namespace KelvoChase.Game.Progress;

/// <summary>Reach a score multiplier within one run; the best of the run is kept.</summary>
public class MultiplierMission : MissionBase
{
    private static readonly float[] s_Targets = { 3, 5, 8, 10 };

    internal override float[] Targets => s_Targets;

    public override bool HaveProgressBar() => false;

    public override MissionType GetMissionType() => MissionType.MULTIPLIER;

    public override string GetMissionDesc() => "Reach a x" + WholeTarget + " multiplier";

    public override void RunStart(IRunProgress manager) => progress = 0;

    public override void Update(IRunProgress manager)
    {
        if (progress < manager.multiplier)
            progress = manager.multiplier;
    }
}
