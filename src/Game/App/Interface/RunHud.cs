using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Content.Interface;
using KelvoChase.Game.Powerups;

namespace KelvoChase.Game.App.Interface;

/// <summary>
/// The in-run display: coins and gems top left, the score with its multiplier at the top,
/// distance and the pause button top right, hearts under the score, the power-up bar down the
/// left side, the carried power-up bottom right, the countdown in the middle; the pause menu,
/// the continue pop-up and the tutorial panels over it all.
/// </summary>
public static class RunHud
{
    // Dark enough that white text and hearts stand out over the brightest sky.
    private static readonly Color s_PlateColor = new(0f, 0f, 0f, 0.55f);

    public static void Build(GameState state)
    {
        Canvas canvas = UiKit.Canvas("Run Display", 10);
        // The run's display is corner pieces and small pop-ups: it grows with the interface scale.
        canvas.ScalesWithInterface = true;
        SceneObject root = canvas.SceneObject;
        state.canvas = canvas;

        RectTransform whole = UiKit.FullScreen(root, "Whole UI");
        state.wholeUI = whole;
        SceneObject ui = whole.SceneObject;

        // Tallies.
        UiKit.Panel(ui, "Coin Plate", UiKit.TopLeft, new Vector2(20f, -20f), new Vector2(210f, 60f), s_PlateColor);
        UiKit.Icon(ui, "Coin Icon", InterfaceSprites.Coin, UiKit.TopLeft, new Vector2(30f, -26f), 48f);
        state.coinText = UiKit.Label(ui, "Coins", "0", 36f, UiKit.TopLeft, new Vector2(86f, -26f), new Vector2(140f, 48f), TextAnchor.MiddleLeft);

        UiKit.Panel(ui, "Gem Plate", UiKit.TopLeft, new Vector2(20f, -90f), new Vector2(170f, 52f), s_PlateColor);
        UiKit.Icon(ui, "Gem Icon", InterfaceSprites.Gem, UiKit.TopLeft, new Vector2(32f, -95f), 42f);
        state.premiumText = UiKit.Label(ui, "Premium", "0", 30f, UiKit.TopLeft, new Vector2(86f, -94f), new Vector2(100f, 44f), TextAnchor.MiddleLeft);

        // White tallies vanish against a bright sky or clouds: each one sits on a dark plate, as
        // the coins and gems do, so it reads on every theme.
        Plate(ui, "Score Plate", UiKit.TopCenter, new Vector2(10f, -12f), new Vector2(400f, 74f));
        Plate(ui, "Lives Plate", UiKit.TopCenter, new Vector2(-34f, -82f), new Vector2(172f, 56f));
        Plate(ui, "Distance Plate", UiKit.TopRight, new Vector2(-100f, -20f), new Vector2(170f, 60f));

        state.scoreText = UiKit.Label(ui, "Score", "0", 56f, UiKit.TopCenter, new Vector2(-30f, -14f), new Vector2(360f, 70f));
        Text multiplier = UiKit.Label(ui, "Multiplier", "x 1", 34f, UiKit.TopCenter, new Vector2(190f, -26f), new Vector2(120f, 50f), TextAnchor.MiddleLeft);
        multiplier.Color = UiKit.Gold;
        state.multiplierText = multiplier;

        state.distanceText = UiKit.Label(ui, "Distance", "0m", 34f, UiKit.TopRight, new Vector2(-110f, -26f), new Vector2(220f, 50f), TextAnchor.MiddleRight);

        // Hearts: the first three children of the life row.
        RectTransform lives = UiKit.Group(ui, "Lives", UiKit.TopCenter, new Vector2(-30f, -88f), new Vector2(150f, 44f));
        for (int i = 0; i < 3; i++)
        {
            Image heart = UiKit.Icon(lives.SceneObject, "Heart " + i, InterfaceSprites.Heart, new Vector2(0f, 0.5f), new Vector2(i * 50f, 0f), 42f);
            heart.Color = Color.White;
        }

        state.lifeRectTransform = lives;

        // The countdown grows each number from nothing during its second. It is the one thing the
        // player has to read before the road moves, so it stands in the middle of the screen, far
        // larger than the rider, on a dark disc that keeps it apart from the road and the sky.
        Image backing = UiKit.Icon(ui, "Countdown Backing", InterfaceSprites.Disc, UiKit.Center, new Vector2(0f, 40f), 400f);
        backing.Color = new Color(0.05f, 0.05f, 0.12f, 0.6f);
        backing.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        backing.Transform.LocalScale = Vector3.Zero;
        state.countdownBacking = backing.RectTransform;

        Text countdown = UiKit.Label(ui, "Countdown", string.Empty, 320f, UiKit.Center, new Vector2(0f, 40f), new Vector2(400f, 400f));
        countdown.Color = UiKit.Gold;
        countdown.OutlineColor = new Color(0.08f, 0.05f, 0f, 1f);
        countdown.OutlineWidth = 9f;
        countdown.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        countdown.Transform.LocalScale = Vector3.Zero;
        state.countdownText = countdown;

        var beeps = new SceneObject("Countdown Sound");
        beeps.Transform.SetParent(root.Transform, worldPositionStays: false);
        Engine.Audio.AudioSource beepSource = beeps.AddComponent<Engine.Audio.AudioSource>();
        beepSource.Clip = Content.Sounds.SoundLibrary.Countdown;
        beepSource.OutputGroup = Audio.AudioRouting.SFXGroup;
        beeps.AddComponent<Audio.CountdownSound>();
        beeps.SetActive(false);
        state.countdownSound = beeps;

        // The power-up bar: entries stack down the left side.
        RectTransform zone = UiKit.Group(ui, "Powerups", UiKit.TopLeft, new Vector2(20f, -160f), new Vector2(220f, 300f));
        zone.SceneObject.AddComponent<VerticalStack>().spacing = 64f;
        state.powerupZone = zone;
        state.PowerupIconTemplate = PowerupEntry();

        // The carried power-up, used by pressing it.
        Button carried = UiKit.IconButton(ui, "Inventory", InterfaceSprites.NoItem, UiKit.BottomRight, new Vector2(-30f, 30f), 110f, new Color(0.1f, 0.1f, 0.2f, 0.6f), null);
        Image glyph = carried.SceneObject.Find("Glyph")!.GetComponent<Image>()!;
        state.inventoryIcon = glyph;
        // The arrows steer while riding: the HUD's own buttons never take the keys' focus.
        carried.Focusable = false;
        carried.OnClick.AddListener(state.UseCarried);
        UiKit.Label(carried.SceneObject, "Hint", "USE", 20f, UiKit.BottomCenter, new Vector2(0f, -22f), new Vector2(110f, 24f));

        // A run ridden again from its replay says so, under the score, for as long as it plays.
        Text replay = UiKit.Label(ui, "Replay Label", "Replay", 30f, UiKit.TopCenter, new Vector2(-30f, -150f), new Vector2(200f, 44f));
        replay.Color = UiKit.Gold;
        replay.OutlineColor = new Color(0.08f, 0.05f, 0f, 1f);
        replay.OutlineWidth = 4f;
        replay.SceneObject.SetActive(false);
        state.replayLabel = replay;

        state.pauseButton = UiKit.IconButton(root, "Pause Button", InterfaceSprites.Pause, UiKit.TopRight, new Vector2(-24f, -20f), 72f, new Color(0.1f, 0.1f, 0.2f, 0.6f), () => state.Pause());
        state.pauseButton.Focusable = false;

        state.pauseMenu = PauseMenu(root, state);
        PopUp(root, state);
        Tutorial(root, state);
    }

    private static void Plate(SceneObject ui, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Image plate = UiKit.Panel(ui, name, anchor, position, size, s_PlateColor);
        // A swipe may start on it: the plate is backing, not a button.
        plate.RaycastTarget = false;
    }

    private static SceneObject PowerupEntry()
    {
        SceneObject entry = SceneObject.CreateTemplate("Powerup Entry");
        entry.Layer = Layers.UI;
        RectTransform rect = entry.AddComponent<RectTransform>();
        rect.Place(UiKit.TopLeft, Vector2.Zero, new Vector2(210f, 56f), UiKit.TopLeft);
        PowerupIcon icon = entry.AddComponent<PowerupIcon>();

        Image plate = UiKit.Panel(entry, "Plate", UiKit.TopLeft, Vector2.Zero, new Vector2(210f, 56f), new Color(0f, 0f, 0f, 0.4f));
        plate.RaycastTarget = false;
        icon.icon = UiKit.Icon(entry, "Icon", null, UiKit.TopLeft, new Vector2(6f, -4f), 48f);

        RectTransform track = UiKit.Group(entry, "Bar", UiKit.TopLeft, new Vector2(62f, -20f), new Vector2(136f, 16f));
        Image back = track.SceneObject.AddComponent<Image>();
        back.Sprite = UiKit.PillSprite;
        back.Type = ImageType.Sliced;
        back.Color = new Color(1f, 1f, 1f, 0.25f);
        back.RaycastTarget = false;
        RectTransform fill = UiKit.FullScreen(track.SceneObject, "Fill");
        Image fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = UiKit.Gold;
        fillImage.RaycastTarget = false;
        Slider slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        slider.Value = 1f;
        icon.slider = slider;
        return entry;
    }

    private static RectTransform PauseMenu(SceneObject root, GameState state)
    {
        RectTransform menu = UiKit.FullScreen(root, "Pause Menu");
        UiKit.Shade(menu.SceneObject, "Shade");
        UiKit.Panel(menu.SceneObject, "Panel", UiKit.Center, new Vector2(0f, 0f), new Vector2(460f, 450f), UiKit.PanelFill);
        UiKit.Body(menu.SceneObject, "Title", "Paused", 60f, UiKit.Center, new Vector2(0f, 150f), new Vector2(400f, 80f));
        Button resume = UiKit.Button(menu.SceneObject, "Resume", "Resume", UiKit.Center, new Vector2(0f, 50f), new Vector2(300f, 80f), UiKit.Accent, state.Resume);
        resume.IsDefault = true;
        resume.IsCancel = true;
        UiKit.Button(menu.SceneObject, "Settings", "Settings", UiKit.Center, new Vector2(0f, -50f), new Vector2(300f, 80f), UiKit.Calm, state.OpenSettings);
        UiKit.Button(menu.SceneObject, "Quit", "Quit run", UiKit.Center, new Vector2(0f, -150f), new Vector2(300f, 80f), UiKit.Calm, state.QuitRun);
        menu.SceneObject.SetActive(false);
        return menu;
    }

    private static void PopUp(SceneObject root, GameState state)
    {
        RectTransform popup = UiKit.FullScreen(root, "Game Over Pop-up");
        SceneObject p = popup.SceneObject;
        UiKit.Shade(p, "Shade");
        // Every line, "No thanks" last, keeps a margin inside the panel, and the panel still fits
        // the screen at the largest interface scale (480 units high).
        UiKit.Panel(p, "Panel", UiKit.Center, Vector2.Zero, new Vector2(620f, 470f), UiKit.PanelFill);
        UiKit.Body(p, "Title", "Keep riding?", 58f, UiKit.Center, new Vector2(0f, 182f), new Vector2(560f, 66f));

        // The radial timer runs down around the seconds left as the five seconds pass.
        RectTransform ring = UiKit.Group(p, "Timer", UiKit.Center, new Vector2(0f, 92f), new Vector2(100f, 100f));
        Image ringBack = ring.SceneObject.AddComponent<Image>();
        ringBack.Sprite = InterfaceSprites.Disc;
        ringBack.Color = new Color(0f, 0f, 0f, 0.15f);
        Image timer = UiKit.Icon(ring.SceneObject, "Fill", InterfaceSprites.Disc, UiKit.Center, Vector2.Zero, 100f);
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.Color = UiKit.Accent;
        state.popUpCounter = timer;
        state.popUpSecondsText = UiKit.Label(ring.SceneObject, "Seconds", string.Empty, 56f, UiKit.Center, Vector2.Zero, new Vector2(100f, 100f));

        Button premium = UiKit.Button(p, "Premium Continue", "Continue  3", UiKit.Center, new Vector2(-150f, -18f), new Vector2(270f, 84f), UiKit.Gem, state.PremiumForLife, 30f);
        UiKit.ButtonLabel(premium).RectTransform!.AnchoredPosition = new Vector2(-26f, 0f);
        PriceStar(premium.SceneObject);
        state.premiumForLifeButton = premium;
        Button ad = UiKit.Button(p, "Ad Continue", "Watch to continue", UiKit.Center, new Vector2(150f, -18f), new Vector2(270f, 84f), UiKit.Calm, state.ShowRewardedAd, 26f);
        state.adsForLifeButton = ad.SceneObject;

        UiKit.Icon(p, "Owned Gem", InterfaceSprites.Gem, UiKit.Center, new Vector2(-60f, -94f), 36f);
        UiKit.Body(p, "Owned Label", "You have", 24f, UiKit.Center, new Vector2(-160f, -94f), new Vector2(140f, 36f), TextAnchor.MiddleRight);
        state.premiumCurrencyOwned = UiKit.Body(p, "Owned", "0", 30f, UiKit.Center, new Vector2(0f, -94f), new Vector2(80f, 40f), TextAnchor.MiddleLeft);

        UiKit.Button(p, "End Run", "No thanks", UiKit.Center, new Vector2(0f, -166f), new Vector2(220f, 56f), new Color(0.45f, 0.45f, 0.5f), state.GiveUp, 26f);
        state.gameOverPopup = p;
        p.SetActive(false);
    }

    /// <summary>
    /// The price's star on a light disc: drawn straight on the purple button it would show only
    /// its edge, unlike every other star of the game.
    /// </summary>
    private static void PriceStar(SceneObject button)
    {
        Image disc = UiKit.Icon(button, "Gem Backing", InterfaceSprites.Disc, new Vector2(1f, 0.5f), new Vector2(-22f, 0f), 48f);
        disc.Color = UiKit.PanelFill;
        UiKit.Icon(disc.SceneObject, "Gem", InterfaceSprites.Gem, UiKit.Center, Vector2.Zero, 36f);
    }

    private static void Tutorial(SceneObject root, GameState state)
    {
        // The count of obstacles cleared, named, on a plate of its own under the score.
        Image plate = UiKit.Panel(root, "Tutorial Counter", UiKit.TopCenter, new Vector2(0f, -146f), new Vector2(260f, 96f), s_PlateColor);
        plate.RaycastTarget = false;
        state.tutorialCounterPanel = plate.SceneObject;
        state.tutorialCounterCaption = UiKit.Label(plate.SceneObject, "Caption", "OBSTACLES CLEARED", 18f, UiKit.TopCenter, new Vector2(0f, -8f), new Vector2(250f, 24f));
        Text counter = UiKit.Label(plate.SceneObject, "Count", "0/3", 44f, UiKit.BottomCenter, new Vector2(0f, 6f), new Vector2(250f, 60f));
        counter.Color = UiKit.Gold;
        state.tutorialValidatedObstacles = counter;
        plate.SceneObject.SetActive(false);
        state.sideSlideTuto = Lesson(root, "Lane Lesson", "Swipe left or right to change lanes", InterfaceSprites.ArrowLeft, InterfaceSprites.ArrowRight, InputAction.Left, InputAction.Right);
        state.upSlideTuto = Lesson(root, "Jump Lesson", "Swipe up to jump", InterfaceSprites.ArrowUp, InterfaceSprites.ArrowUp, InputAction.Jump);
        state.downSlideTuto = Lesson(root, "Slide Lesson", "Swipe down to slide", InterfaceSprites.ArrowDown, InterfaceSprites.ArrowDown, InputAction.Slide);

        RectTransform finish = UiKit.FullScreen(root, "Tutorial Finished");
        UiKit.Shade(finish.SceneObject, "Shade");
        UiKit.Panel(finish.SceneObject, "Panel", UiKit.Center, Vector2.Zero, new Vector2(640f, 320f), UiKit.PanelFill);
        UiKit.Body(finish.SceneObject, "Title", "You're ready to ride!", 50f, UiKit.Center, new Vector2(0f, 80f), new Vector2(600f, 70f));
        UiKit.Body(finish.SceneObject, "Text", "Dodge, jump and slide as far as you can.", 26f, UiKit.Center, new Vector2(0f, 15f), new Vector2(600f, 40f));
        UiKit.Button(finish.SceneObject, "Finish", "Let's go", UiKit.Center, new Vector2(0f, -80f), new Vector2(280f, 84f), UiKit.Accent, state.FinishTutorial);
        state.finishTuto = finish.SceneObject;
    }

    /// <summary>
    /// A lesson's prompt in a band along the bottom of the screen, below the rider, so the rider
    /// and the road ahead stay in view: the swipe, and under it the keys or buttons of the device
    /// last used, with an arrow at each end.
    /// </summary>
    private static SceneObject Lesson(SceneObject root, string name, string text, Sprite left, Sprite right, params InputAction[] actions)
    {
        RectTransform lesson = UiKit.FullScreen(root, name);
        SceneObject l = lesson.SceneObject;
        Image panel = UiKit.Panel(l, "Panel", UiKit.BottomCenter, new Vector2(0f, 12f), new Vector2(840f, 118f), new Color(0f, 0f, 0f, 0.6f));
        panel.RaycastTarget = false;
        SceneObject p = panel.SceneObject;
        Text prompt = UiKit.Label(p, "Text", text, 34f, UiKit.TopCenter, new Vector2(0f, -10f), new Vector2(690f, 50f));
        prompt.Wrap = false;
        Text hint = UiKit.Label(p, "Hint", string.Empty, 26f, UiKit.BottomCenter, new Vector2(0f, 12f), new Vector2(690f, 40f));
        hint.Color = UiKit.Gold;
        LessonHint keys = l.AddComponent<LessonHint>();
        keys.hint = hint;
        keys.actions = actions;
        UiKit.Icon(p, "Arrow", left, new Vector2(0f, 0.5f), new Vector2(16f, 0f), 56f).Color = UiKit.Gold;
        UiKit.Icon(p, "Arrow 2", right, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), 56f).Color = UiKit.Gold;
        l.SetActive(false);
        return l;
    }
}
