using KelvoChase.Game.Menus;
using KelvoChase.Game.Settings;

namespace KelvoChase.Game.App;

// The loadout's settings and nameplate buttons; the pop-ups are set by the scene's builder.
public partial class LoadoutState : ISettingsHost
{
    public SettingPopup? settingPopup;
    public GotManager? nameplatePanel;
    public GotButtonFront? nameplateButton;

    public void OpenSettings() => settingPopup?.Open();

    // Deleting the progress is offered only while the loadout is the screen on top, never over a run.
    bool ISettingsHost.canDeleteProgress => manager?.topState == this;

    void ISettingsHost.ProgressDeleted()
    {
        UnequipPowerup();
        Refresh();
    }

    public void OpenNameplates() => nameplatePanel?.Open();
}
