namespace KelvoChase.Game.Replays;

/// <summary>The rule a run was ridden under. Stored in replay files: never renumber, only add.</summary>
public enum ReplayRule : byte
{
    CLASSIC = 0,
    SPRINT = 1,
    WEEKLY = 2,
    ONE_LIFE = 3,
}
