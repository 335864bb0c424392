using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Powerups;

/// <summary>A power-up: picked up on the track or carried into the run, active for a while.</summary>
public abstract class Consumable : Component
{
    /// <summary>The kinds; the values are stored in the save file.</summary>
    public enum ConsumableType
    {
        NONE = 0,
        COIN_MAG = 1,
        SCORE_MULTIPLAYER = 2,
        INVINCIBILITY = 3,
        EXTRALIFE = 4,
        MAX_COUNT = 5,
    }
}
