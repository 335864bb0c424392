namespace KelvoChase.Game.Runner;

/// <summary>
/// Everything a player does that can change how a run goes: the rider's four moves, the carried
/// power-up, pausing, and the choices of the continue pop-up. The values are stored in replay
/// files: never renumber one, only add.
/// </summary>
public enum RunInput : byte
{
    LEFT = 1,
    RIGHT = 2,
    JUMP = 3,
    SLIDE = 4,
    USE_INVENTORY = 5,
    PAUSE = 6,
    RESUME = 7,
    PREMIUM_CONTINUE = 8,
    AD_CHOSEN = 9,
    AD_CONTINUE = 10,
    GIVE_UP = 11,
    QUIT = 12,
}
