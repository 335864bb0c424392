using KelvoChase.Game.Powerups;

namespace KelvoChase.Game.App;

// The in-run display: tallies, hearts, countdown, power-up bar, pause menu and pop-up.
public partial class GameState
{
    private void PrepareDisplay()
    {
    }

    private void StartMusic()
    {
    }

    private void HideDisplay()
    {
    }

    private void ShowRunDisplay()
    {
    }

    private void ShowPauseButton(bool shown) => _ = shown;

    private void ShowAdButton(bool shown) => _ = shown;

    private PowerupIcon? MakePowerupIcon(Consumable consumable)
    {
        _ = consumable;
        return null;
    }

    public void UpdateUI()
    {
    }

    private void ShowPopup(bool premiumUsable, int premiumOwned)
    {
        _ = premiumUsable;
        _ = premiumOwned;
    }

    private void SetPopupFill(float fill) => _ = fill;

    private void ShowPauseMenu(bool displayMenu) => _ = displayMenu;

    private void HidePauseMenu()
    {
    }

    private void ShowTutorialPanel(int lesson, bool shown)
    {
        _ = lesson;
        _ = shown;
    }

    private void ShowTutorialCounter(string text) => _ = text;
}
