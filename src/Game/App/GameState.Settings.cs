using KelvoChase.Game.Settings;

namespace KelvoChase.Game.App;

// The pause menu's settings button; the pop-up is set by the scene's builder.
public partial class GameState
{
    public SettingPopup? settingPopup;

    public void OpenSettings() => settingPopup?.Open();

    /// <summary>Escape over the settings closes them (and saves) before it resumes the run.</summary>
    private bool CloseSettingsFirst()
    {
        if (settingPopup is not { isOpen: true } settings)
            return false;
        settings.Close();
        return true;
    }
}
