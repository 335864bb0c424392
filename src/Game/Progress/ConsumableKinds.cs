using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Progress;

/// <summary>
/// The kinds of power-up the player record counts. They live here, under the record, so the
/// record and its save file need nothing of the run; every power-up derives from this, so the
/// run still names them <c>Consumable.ConsumableType</c>.
/// </summary>
public abstract class ConsumableKinds : Component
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
