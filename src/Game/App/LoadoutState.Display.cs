/*
 * Carries the loadout's state to its widgets. The rest of the class calls the private setters when
 * something changes, while TickDisplay keeps the two balances and the challenge banner up to date.
 * Every widget may be null, so each setter checks before it writes. Several setters also record
 * what they were told in a public property, which can be read even when the widget is missing.
 */
using System.Globalization;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Content.Interface;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.App;

// The loadout screen's widgets, set by the screen's builder; any of them may be missing (tests).
public partial class LoadoutState
{
    public Canvas? inventoryCanvas;
    public Camera? standCamera;
    public Text? charNameDisplay;
    public RectTransform? charSelect;
    public Text? themeNameDisplay;
    public RectTransform? themeSelect;
    public Image? themeIcon;
    public RectTransform? powerupSelect;

    /// <summary>Shown where the power-up chooser stands while the player owns none: where to get one.</summary>
    public SceneObject? noPowerupHint;
    public Image? powerupIcon;
    public Text? powerupCount;
    public RectTransform? accessoriesSelector;
    public Text? accesoryNameDisplay;
    public Image? accessoryIconDisplay;
    public Button? runButton;
    public SceneObject? tutorialBlocker;
    public SceneObject? tutorialPrompt;
    public Text? challengeDisplay;
    public SceneObject? challengeBanner;
    public Text? challengeBannerText;
    public SceneObject? challengeBannerDone;
    public Text? coinDisplay;
    public Text? premiumDisplay;

    /// <summary>
    /// -1 stands for "nothing written yet". It differs from any balance of zero or more, so the
    /// next tick writes the number even when it is 0.
    /// </summary>
    private int m_ShownCoins = -1;
    private int m_ShownPremium = -1;

    /// <summary>The run button's label as last shown.</summary>
    public string runButtonText { get; private set; } = string.Empty;

    public bool isPowerupSelectorShown { get; private set; }

    public bool areCharacterArrowsShown { get; private set; }

    public bool areThemeArrowsShown { get; private set; }

    public bool areAccessoryArrowsShown { get; private set; }

    public string shownAccessoryName { get; private set; } = string.Empty;

    /// <summary>The banner's text as last shown (empty while none is up).</summary>
    public string challengeBannerLine { get; private set; } = string.Empty;

    /// <summary>How the banner reads for a challenge run: "Sprint 1000 m — 812 m, 2,345 points".</summary>
    public static string BannerLine(ChallengeResult result) =>
        string.Format(CultureInfo.InvariantCulture, "{0} — {1:N0} m, {2:N0} points", result.Challenge, result.Distance, result.Score);

    private void ShowTutorialBlocker(bool shown) => tutorialBlocker?.SetActive(shown);

    private void ShowTutorialPrompt(bool shown) => tutorialPrompt?.SetActive(shown);

    private void ShowMenu(bool shown)
    {
        inventoryCanvas?.SceneObject.SetActive(shown);
        standCamera?.SceneObject.SetActive(shown);
        // Forgetting the shown balances makes the next tick write both again, whether or not they
        // changed in the meantime.
        m_ShownCoins = m_ShownPremium = -1;
    }

    private void SetCharacterName(string name) => SetText(charNameDisplay, name);

    private void SetThemeName(string name) => SetText(themeNameDisplay, name);

    private void ShowThemeIcon(ThemeData theme)
    {
        if (themeIcon is not null)
            themeIcon.Sprite = theme.themeIcon;
    }

    private void SetRunButton(bool interactable, string label)
    {
        // Recorded before the null check, so the label can be read without a button.
        runButtonText = label;
        if (runButton is null)
            return;
        runButton.Interactable = interactable;
        SetText(UiKit.ButtonLabel(runButton), label);
    }

    private void ShowCharacterArrows(bool shown)
    {
        areCharacterArrowsShown = shown;
        SetShown(charSelect, shown);
    }

    private void ShowThemeArrows(bool shown)
    {
        areThemeArrowsShown = shown;
        SetShown(themeSelect, shown);
    }

    private void ShowAccessoryArrows(bool shown)
    {
        areAccessoryArrowsShown = shown;
        SetShown(accessoriesSelector, shown);
    }

    private void ShowAccessory(CharacterAccessories? accessory)
    {
        // The property is empty when no accessory is worn, while the label on screen says "No
        // accessory"; code that reads the property should test for empty, not for that text.
        shownAccessoryName = accessory?.accessoryName ?? string.Empty;
        SetText(accesoryNameDisplay, accessory is null ? "No accessory" : shownAccessoryName);
        if (accessoryIconDisplay is not null)
        {
            // Off both without an accessory and for one that has no icon, so an image with no
            // sprite is not drawn.
            accessoryIconDisplay.Enabled = accessory?.accessoryIcon is not null;
            accessoryIconDisplay.Sprite = accessory?.accessoryIcon;
        }
    }

    /// <summary>
    /// The chooser and the hint are opposites: one call shows one and hides the other. The chosen
    /// power-up is handled apart from that: with null, the icon falls back to NoItem and the count
    /// is blank instead of 0.
    /// </summary>
    private void ShowPowerupSelector(bool shown, Consumable? chosen, int count)
    {
        isPowerupSelectorShown = shown;
        SetShown(powerupSelect, shown);
        noPowerupHint?.SetActive(!shown);
        if (powerupIcon is not null)
            powerupIcon.Sprite = chosen?.icon ?? InterfaceSprites.NoItem;
        SetText(powerupCount, chosen is null ? string.Empty : count.ToString(CultureInfo.InvariantCulture));
    }

    private void ShowChallenge(string label) => SetText(challengeDisplay, label);

    private void ShowChallengeBanner(ChallengeResult result)
    {
        challengeBannerLine = BannerLine(result);
        SetText(challengeBannerText, challengeBannerLine);
        // Set in both directions, so the mark of an earlier completed challenge does not stay on
        // for a failed one. The banner itself is switched on last, when its contents are ready.
        challengeBannerDone?.SetActive(result.Completed);
        challengeBanner?.SetActive(true);
    }

    /// <summary>
    /// Asks for the state instead of being told of changes, so it has to be cheap to repeat: the
    /// ActiveSelf test lets the banner be cleared once, and ShowCount skips a balance that is
    /// already shown.
    /// </summary>
    private void TickDisplay()
    {
        // The banner stays until the next run starts.
        if (lastChallengeResult is null && challengeBanner is { ActiveSelf: true })
        {
            challengeBanner.SetActive(false);
            challengeBannerLine = string.Empty;
        }

        PlayerData data = PlayerData.instance;
        ShowCount(coinDisplay, data.coins, ref m_ShownCoins);
        ShowCount(premiumDisplay, data.premium, ref m_ShownPremium);
    }

    /// <summary>
    /// Shown holds the number last written and is updated only together with the text: 120 followed
    /// by 95 writes once, and another 95 does nothing. While the widget is missing it stays as it
    /// was, so a widget set later still gets its number.
    /// </summary>
    private static void ShowCount(Text? text, int value, ref int shown)
    {
        if (text is null || value == shown)
            return;
        shown = value;
        // Written in place: a purchase in the shop over the loadout changes it without a string.
        text.SetNumber(value);
    }

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
            text.Content = content;
    }

    private static void SetShown(RectTransform? rect, bool shown)
    {
        // Compares the object's own switch, not whether it is visible, so the result is right even
        // while a parent is hidden, and SetActive is called only for a real change.
        if (rect is not null && rect.SceneObject.ActiveSelf != shown)
            rect.SceneObject.SetActive(shown);
    }
}
