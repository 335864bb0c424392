using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Runner;

/// <summary>An optional piece worn by a rider; owned as "character:accessory".</summary>
public class CharacterAccessories : Component
{
    public string accessoryName = string.Empty;
    public int cost;
    public int premiumCost;
    public Sprite? accessoryIcon;
}
