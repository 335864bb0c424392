using KelvoChase.Game.Audio;
using KelvoChase.Game.Menus;

namespace KelvoChase.Game.App;

// The loadout's settings and nameplate buttons; the pop-ups are set by the scene's builder.
public partial class LoadoutState
{
    public SettingPopup? settingPopup;
    public GotManager? nameplatePanel;
    public GotButtonFront? nameplateButton;

    public void OpenSettings() => settingPopup?.Open();

    public void OpenNameplates() => nameplatePanel?.Open();
}
