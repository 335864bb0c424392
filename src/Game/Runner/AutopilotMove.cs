namespace KelvoChase.Game.Runner;

/// <summary>A swipe the autopilot can make: the four a player has, or none.</summary>
public enum AutopilotMove
{
    NONE,
    LEFT,
    RIGHT,
    JUMP,
    SLIDE,
}
