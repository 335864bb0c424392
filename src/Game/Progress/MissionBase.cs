using KelvoChase.Engine.Timing;

namespace KelvoChase.Game.Progress;

/// <summary>
/// A goal across one or more runs, paid in premium currency when claimed. Only progress,
/// target and reward are kept in the save file; everything else is the working state of a run.
/// </summary>
public abstract class MissionBase
{
    /// <summary>Bytes of the stored record: progress, target, reward.</summary>
    public const int k_RecordSize = 12;

    public float progress;
    public float max;
    public int reward;

    /// <summary>Progress is not capped, so this stays true once reached. A target of 0 is met by any progress above 0.</summary>
    public bool isComplete => progress / max >= 1f;

    public virtual bool HaveProgressBar() => true;

    /// <summary>Draws the target from the kind's table; the harder the target, the higher the reward (1 to 4).</summary>
    public virtual void Created()
    {
        float[] targets = Targets;
        int index = GameRandom.Range(0, targets.Length);
        max = targets[index];
        reward = index + 1;
        progress = 0;
    }

    public abstract MissionType GetMissionType();

    public abstract string GetMissionDesc();

    public abstract void RunStart(IRunProgress manager);

    public abstract void Update(IRunProgress manager);

    /// <summary>The kind's four targets, easiest first.</summary>
    internal abstract float[] Targets { get; }

    public void Serialize(BinaryWriter w)
    {
        w.Write(progress);
        w.Write(max);
        w.Write(reward);
    }

    public void Deserialize(BinaryReader r)
    {
        progress = r.ReadSingle();
        max = r.ReadSingle();
        reward = r.ReadInt32();
    }

    /// <summary>A new, empty mission of the kind, or null for a code that names no kind.</summary>
    public static MissionBase? GetNewMissionFromType(MissionType type) => type switch
    {
        MissionType.SINGLE_RUN => new SingleRunMission(),
        MissionType.PICKUP => new PickupMission(),
        MissionType.OBSTACLE_JUMP => new BarrierJumpMission(),
        MissionType.SLIDING => new SlidingMission(),
        MissionType.MULTIPLIER => new MultiplierMission(),
        _ => null,
    };

    /// <summary>Targets are whole numbers; descriptions show them without decimals.</summary>
    protected string WholeTarget => ((int)max).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
