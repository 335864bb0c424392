namespace KelvoChase.Game.Progress;

/// <summary>The mission kinds; the codes are stored in the save file.</summary>
public enum MissionType
{
    SINGLE_RUN = 0,
    PICKUP = 1,
    OBSTACLE_JUMP = 2,
    SLIDING = 3,
    MULTIPLIER = 4,
    MAX = 5,
}
