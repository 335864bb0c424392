using KelvoChase.Game.Powerups;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.App;

// The loadout screen's widgets.
public partial class LoadoutState
{
    /// <summary>The run button's label as last shown.</summary>
    public string runButtonText { get; private set; } = string.Empty;

    public bool isPowerupSelectorShown { get; private set; }

    public bool areCharacterArrowsShown { get; private set; }

    public bool areThemeArrowsShown { get; private set; }

    public bool areAccessoryArrowsShown { get; private set; }

    public string shownAccessoryName { get; private set; } = string.Empty;

    private void ShowTutorialBlocker(bool shown) => _ = shown;

    private void ShowTutorialPrompt(bool shown) => _ = shown;

    private void ShowMenu(bool shown) => _ = shown;

    private void SetCharacterName(string name) => _ = name;

    private void SetThemeName(string name) => _ = name;

    private void ShowThemeIcon(ThemeData theme) => _ = theme;

    private void StartMenuMusic()
    {
    }

    private void SetRunButton(bool interactable, string label) => runButtonText = label;

    private void ShowCharacterArrows(bool shown) => areCharacterArrowsShown = shown;

    private void ShowThemeArrows(bool shown) => areThemeArrowsShown = shown;

    private void ShowAccessoryArrows(bool shown) => areAccessoryArrowsShown = shown;

    private void ShowAccessory(CharacterAccessories? accessory) => shownAccessoryName = accessory?.accessoryName ?? string.Empty;

    private void ShowPowerupSelector(bool shown, Consumable? chosen, int count)
    {
        isPowerupSelectorShown = shown;
        _ = chosen;
        _ = count;
    }

    private void ShowChallenge(string label) => _ = label;

    private void ShowChallengeBanner(ChallengeResult result) => _ = result;

    private void TickDisplay()
    {
    }
}
