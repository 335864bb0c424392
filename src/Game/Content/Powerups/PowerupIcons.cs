using KelvoChase.Engine.UI;
using KelvoChase.Game.Powerups;

namespace KelvoChase.Game.Content.Powerups;

/// <summary>The icon of each power-up kind, painted from shapes.</summary>
public static class PowerupIcons
{
    public static Sprite? For(Consumable.ConsumableType type)
    {
        _ = type;
        return null;
    }
}
