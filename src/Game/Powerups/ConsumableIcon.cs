using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Powerups;

/// <summary>A display holder with a count and a picture, for layouts that show a power-up.</summary>
public class ConsumableIcon : Component
{
    public Text? numberTxt;
    public Image? iconImg;
}
