using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Menus;

/// <summary>The loadout's nameplate button: it shows the nameplate chosen now.</summary>
public class GotButtonFront : Component
{
    public Text? gotName;

    protected override void OnEnable() => UpdateText();

    public void UpdateText()
    {
        if (gotName is not null)
            gotName.Content = GotManager.GotString;
    }
}
