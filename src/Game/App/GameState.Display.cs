using System.Globalization;
using System.Numerics;
using KelvoChase.Engine.Input;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Audio;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.App;

// The in-run display: tallies, hearts, countdown, power-up bar, pause menu and pop-up.
public partial class GameState
{
    private static readonly Color s_HeartOn = Color.White;
    private static readonly Color s_HeartOff = Color.Black;

    protected Image?[] m_LifeHearts = Array.Empty<Image?>();
    protected RectTransform? m_CountdownRectTransform;

    // Tallies are formatted only when they change, so a steady frame builds no strings.
    private int m_ShownCoins = -1;
    private int m_ShownPremium = -1;
    private int m_ShownScore = -1;
    private int m_ShownMultiplier = -1;
    private int m_ShownDistance = -1;
    private int m_ShownCountdown = -1;
    private int m_ShownPopupSeconds = -1;
    private double m_TutorialCounterHideAt = double.PositiveInfinity;

    private const float k_PassedShownSeconds = 2f;

    /// <summary>The tutorial counter's plate (shown and hidden with the count) and the caption that names the count.</summary>
    public SceneObject? tutorialCounterPanel;
    public Text? tutorialCounterCaption;

    /// <summary>The seconds left to choose in the game-over pop-up, inside its radial timer.</summary>
    public Text? popUpSecondsText;
    private bool m_CountdownSoundStarted;

    /// <summary>The object that plays the countdown's beeps when switched on.</summary>
    public SceneObject? countdownSound;

    private void PrepareDisplay()
    {
        m_CountdownRectTransform = countdownText?.RectTransform;
        m_LifeHearts = new Image?[k_MaxLives];
        for (int i = 0; i < k_MaxLives; ++i)
        {
            if (lifeRectTransform is not null && i < lifeRectTransform.Transform.ChildCount)
                m_LifeHearts[i] = lifeRectTransform.Transform.GetChild(i).SceneObject.GetComponent<Image>();
        }
    }

    private void StartMusic()
    {
        if (MusicPlayer.instance is { } music && gameTheme is not null)
            music.SwapTheme(gameTheme, FrameTaskHost.instance);
    }

    private void HideDisplay() => canvas?.SceneObject.SetActive(false);

    private void ShowRunDisplay()
    {
        canvas?.SceneObject.SetActive(true);
        pauseMenu?.SceneObject.SetActive(false);
        wholeUI?.SceneObject.SetActive(true);
        gameOverPopup?.SetActive(false);
        sideSlideTuto?.SetActive(false);
        upSlideTuto?.SetActive(false);
        downSlideTuto?.SetActive(false);
        finishTuto?.SetActive(false);
        CounterShown(false);
        m_ShownCoins = m_ShownPremium = m_ShownScore = m_ShownMultiplier = m_ShownDistance = m_ShownCountdown = -1;
        m_CountdownSoundStarted = false;
    }

    private void ShowPauseButton(bool shown) => pauseButton?.SceneObject.SetActive(shown);

    /// <summary>Shows the advertisement continue beside the premium one, or centres the premium one alone.</summary>
    private void ShowAdButton(bool shown)
    {
        adsForLifeButton?.SetActive(shown);
        if (premiumForLifeButton?.RectTransform is { } rect)
            rect.AnchoredPosition = new Vector2(shown ? -150f : 0f, rect.AnchoredPosition.Y);
    }

    // Icons of ended power-ups wait hidden in the bar for the next one: a pick-up in the middle
    // of a run shows one without making it.
    private readonly Stack<PowerupIcon> m_SpareIcons = new(4);
    private const int k_SpareIcons = 2;

    /// <summary>Makes a couple of hidden icons as the run opens, so that its first pick-ups make none.</summary>
    private void PrepareSpareIcons()
    {
        if (PowerupIconTemplate is null || powerupZone is null)
            return;
        // Those of an earlier run's bar went with its scene.
        if (m_SpareIcons.TryPeek(out PowerupIcon? top) && (top.IsDestroyed || top.Transform.Parent != powerupZone.Transform))
            m_SpareIcons.Clear();
        for (int i = m_SpareIcons.Count; i < k_SpareIcons; i++)
        {
            SceneObject entry = SceneObject.Instantiate(PowerupIconTemplate, powerupZone.Transform);
            entry.SetActive(false);
            m_SpareIcons.Push(entry.GetComponent<PowerupIcon>()!);
        }
    }

    private void PutAwayIcon(PowerupIcon icon)
    {
        icon.linkedConsumable = null;
        icon.SceneObject.SetActive(false);
        m_SpareIcons.Push(icon);
    }

    private PowerupIcon? MakePowerupIcon(Consumable consumable)
    {
        if (PowerupIconTemplate is null || powerupZone is null)
            return null;
        while (m_SpareIcons.Count > 0)
        {
            PowerupIcon spare = m_SpareIcons.Pop();
            if (spare.IsDestroyed || spare.Transform.Parent != powerupZone.Transform)
                continue;
            spare.linkedConsumable = consumable;
            if (spare.icon is not null)
                spare.icon.Sprite = consumable.icon;
            // Last in the bar, as a new icon would be.
            spare.Transform.SetAsLastSibling();
            spare.SceneObject.SetActive(true);
            return spare;
        }

        SceneObject entry = SceneObject.Instantiate(PowerupIconTemplate, powerupZone.Transform);
        entry.SetActive(true);
        PowerupIcon icon = entry.GetComponent<PowerupIcon>()!;
        icon.linkedConsumable = consumable;
        return icon;
    }

    public void UpdateUI()
    {
        TrackManager track = trackManager!;
        CharacterInputController controller = track.Rider()!;

        SetNumber(coinText, controller.coins, ref m_ShownCoins, null);
        SetNumber(premiumText, controller.premium, ref m_ShownPremium, null);

        for (int i = 0; i < m_LifeHearts.Length; ++i)
        {
            if (m_LifeHearts[i] is { } heart)
                heart.Color = controller.currentLife > i ? s_HeartOn : s_HeartOff;
        }

        SetNumber(scoreText, track.score, ref m_ShownScore, null);
        SetNumber(multiplierText, track.multiplier, ref m_ShownMultiplier, "x ");
        SetNumber(distanceText, (int)MathF.Floor(track.worldDistance), ref m_ShownDistance, null, "m");

        if (track.timeToStart >= 0)
        {
            // The countdown's beeps start with its first number.
            if (!m_CountdownSoundStarted && countdownSound is not null)
            {
                m_CountdownSoundStarted = true;
                countdownSound.SetActive(true);
            }

            countdownText?.SceneObject.SetActive(true);
            int shown = (int)MathF.Ceiling(track.timeToStart);
            SetNumber(countdownText, shown, ref m_ShownCountdown, null);
            float scale = MathF.Floor(track.timeToStart) - track.timeToStart + 1;
            if (m_CountdownRectTransform is not null)
                m_CountdownRectTransform.Transform.LocalScale = new Vector3(scale);
            if (countdownBacking is not null)
                countdownBacking.Transform.LocalScale = new Vector3(scale);
        }
        else
        {
            if (m_CountdownRectTransform is not null)
                m_CountdownRectTransform.Transform.LocalScale = Vector3.Zero;
            if (countdownBacking is not null)
                countdownBacking.Transform.LocalScale = Vector3.Zero;
        }

        if (inventoryIcon?.Transform.Parent is { } holder)
        {
            if (controller.inventory is not null)
            {
                holder.SceneObject.SetActive(true);
                inventoryIcon.Sprite = controller.inventory.icon;
            }
            else
            {
                holder.SceneObject.SetActive(false);
            }
        }

        if (replayLabel is not null && replayLabel.SceneObject.ActiveSelf != isReplaying)
            replayLabel.SceneObject.SetActive(isReplaying);
        if (KeyInput.IsPressedThisFrame(GameKey.Escape))
        {
            if (isWatchingOnly)
            {
                LeaveReplay();
                return;
            }

            TogglePause();
        }

        TakeReplayedInputs(RunInputPhase.RUN_STATE);
    }

    /// <summary>Escape pauses a run and resumes it from the pause menu.</summary>
    private void TogglePause()
    {
        if (CloseSettingsFirst())
            return;
        if (pauseMenu is { } menu && menu.SceneObject.ActiveSelf)
            Resume();
        else if (!Time.AudioPaused)
            Pause();
    }

    private static void SetNumber(Text? text, int value, ref int shown, string? prefix, string? suffix = null)
    {
        if (text is null || value == shown)
            return;
        shown = value;
        text.SetNumber(value, prefix, suffix);
    }

    private void ShowPopup(bool premiumUsable, int premiumOwned)
    {
        if (premiumForLifeButton is not null)
            premiumForLifeButton.Interactable = premiumUsable;
        if (premiumCurrencyOwned is not null)
            premiumCurrencyOwned.Content = premiumOwned.ToString(CultureInfo.InvariantCulture);
        gameOverPopup?.SetActive(true);
    }

    /// <summary>Whether the continue button for premium can be pressed (for tests and the simulation).</summary>
    public bool isPremiumContinueUsable => premiumForLifeButton?.Interactable ?? false;

    private void SetPopupFill(float fill)
    {
        if (popUpCounter is not null)
            popUpCounter.FillAmount = fill;
        int seconds = (int)MathF.Ceiling(fill * k_PopupLength);
        if (popUpSecondsText is not null && seconds != m_ShownPopupSeconds)
        {
            m_ShownPopupSeconds = seconds;
            popUpSecondsText.Content = seconds.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowPauseMenu(bool displayMenu)
    {
        pauseButton?.SceneObject.SetActive(false);
        pauseMenu?.SceneObject.SetActive(displayMenu);
        wholeUI?.SceneObject.SetActive(false);
    }

    private void HidePauseMenu()
    {
        pauseButton?.SceneObject.SetActive(!m_IsTutorial);
        pauseMenu?.SceneObject.SetActive(false);
        wholeUI?.SceneObject.SetActive(true);
    }

    private void ShowTutorialPanel(int lesson, bool shown)
    {
        SceneObject? panel = lesson switch
        {
            0 => sideSlideTuto,
            1 => upSlideTuto,
            2 => downSlideTuto,
            3 => finishTuto,
            _ => null,
        };
        panel?.SetActive(shown);
    }

    private void ShowTutorialCounter(string text)
    {
        if (tutorialValidatedObstacles is null)
            return;
        CounterShown(true);
        tutorialValidatedObstacles.Content = text;
        // "Passed!" is news for a moment, not a state: it leaves once read, while a count stays.
        bool count = text.Contains('/', StringComparison.Ordinal);
        tutorialCounterCaption?.SceneObject.SetActive(count);
        // Alone on its plate, "Passed!" takes the middle of it; a count sits under its caption.
        if (tutorialValidatedObstacles.RectTransform is { } place && tutorialCounterCaption is not null)
            place.AnchoredPosition = new Vector2(0f, count ? 6f : 18f);
        m_TutorialCounterHideAt = count ? double.PositiveInfinity : Time.GameTimeExact + k_PassedShownSeconds;
    }

    /// <summary>Takes "Passed!" away once it has been up for its moment.</summary>
    private void HidePassedCounter()
    {
        if (Time.GameTimeExact < m_TutorialCounterHideAt)
            return;
        m_TutorialCounterHideAt = double.PositiveInfinity;
        CounterShown(false);
    }

    private void CounterShown(bool shown) => (tutorialCounterPanel ?? tutorialValidatedObstacles?.SceneObject)?.SetActive(shown);
}
