/*
 * Paints the icon sprite for a power-up kind on first request and keeps it in a dictionary held
 * per engine instance, so later requests return the same sprite; PowerupContent asks for it while
 * it builds each pickup template.
 */
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Powerups;

namespace KelvoChase.Game.Content.Powerups;

/// <summary>The icon of each power-up kind, painted from shapes.</summary>
public static class PowerupIcons
{
    /// <summary>What this keeps for one engine: each engine (each test, each session) fills its own.</summary>
    private sealed class State
    {
        internal readonly Dictionary<Consumable.ConsumableType, Sprite> Icons = new();
    }

    private static State S => Engine.Hosting.EngineInstance.Current.Local<State>();


    public static Sprite? For(Consumable.ConsumableType type)
    {
        if (S.Icons.TryGetValue(type, out Sprite? sprite))
            return sprite;
        sprite = type switch
        {
            Consumable.ConsumableType.COIN_MAG => SpriteShapes.Magnet(96, Color.FromHex("#e63946"), Color.FromHex("#f1faee")),
            Consumable.ConsumableType.SCORE_MULTIPLAYER => SpriteShapes.Star(96, Color.FromHex("#ffd23f")),
            Consumable.ConsumableType.INVINCIBILITY => SpriteShapes.Lightning(96, Color.FromHex("#9b5de5")),
            Consumable.ConsumableType.EXTRALIFE => SpriteShapes.Heart(96, Color.FromHex("#2ec4b6")),
            _ => null,
        };
        // A kind without a painter gives null and is not stored, so callers must accept null and a
        // repeated request runs the switch again.
        if (sprite is not null)
            S.Icons[type] = sprite;
        return sprite;
    }
}
