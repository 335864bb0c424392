/*
 * Builds the loadout menu from code and hands its live pieces to a LoadoutState. Build runs first
 * and calls the private helpers, which share nothing but the state and the parent object they are
 * given. Data flows one way at build time: the helpers store texts, icons, groups and mesh filters
 * in the state's fields, with placeholder contents for the state to replace. Control comes back
 * through the buttons, whose callbacks are the state's own methods. The stage, the main canvas and
 * the leaderboard canvas are separate roots, so showing or hiding one leaves the others as they
 * are.
 */
using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Content;
using KelvoChase.Game.Content.Interface;
using KelvoChase.Game.Menus;

namespace KelvoChase.Game.App.Interface;

/// <summary>
/// The loadout: the rider turning on its stand under the theme's sky, seen by a camera of its
/// own; around it the rider, accessory, theme, power-up and challenge choosers, the purses, the
/// leaderboard and shop buttons and the big run button; the tutorial invitation over it all for
/// a new player.
/// </summary>
public static class LoadoutScreen
{
    /// <summary>Far from the road, where only the stand's camera looks.</summary>
    public static readonly Vector3 k_StagePosition = new(0f, 0f, -600f);

    /// <summary>
    /// Degrees per second, handed to the spinner: 360 / 18 gives one full turn in 20 seconds.
    /// </summary>
    public const float k_TurnSpeed = 18f;

    private static readonly Color s_Strip = new(0.08f, 0.08f, 0.16f, 0.55f);

    /// <summary>
    /// Fills the state's fields, so it has to run before the state reads any of them. The menu is
    /// left inactive at the end; the state shows it through inventoryCanvas.
    /// </summary>
    public static void Build(LoadoutState state)
    {
        BuildStage(state);

        Canvas canvas = UiKit.Canvas("Loadout Display", 5);
        state.inventoryCanvas = canvas;
        SceneObject ui = canvas.SceneObject;

        Purses(ui, state);
        RiderChoosers(ui, state);
        SidePanel(ui, state);
        Challenges(ui, state);

        // The three buttons of this column are 70 high and sit 82 apart (-24, -106, -188), which
        // leaves a gap of 12. A button added below Missions would go at -270.
        UiKit.Button(ui, "Leaderboard", "Leaderboard", UiKit.TopRight, new Vector2(-24f, -24f), new Vector2(250f, 70f), UiKit.Calm, state.Openleaderboard, 30f);
        UiKit.Button(ui, "Shop", "Shop", UiKit.TopRight, new Vector2(-24f, -106f), new Vector2(250f, 70f), UiKit.Gem, state.GoToStore, 30f);
        MissionsButton(ui, state);

        // The button starts disabled under a "Loading..." label, so a run cannot be started from
        // it until the state, which keeps it as runButton, changes both.
        Button run = UiKit.Button(ui, "Run Button", "Loading...", UiKit.BottomCenter, new Vector2(0f, 28f), new Vector2(380f, 112f), UiKit.Accent, state.StartGame, 54f);
        run.IsDefault = true;
        run.Interactable = false;
        state.runButton = run;

        PlayerCorner(ui, state);
        // Added after the menu's other children so that it lies over them; anything added to ui
        // later would end up above the blocker.
        TutorialBlocker(ui, state);
        ui.SetActive(false);

        // The leaderboard gets its own canvas, so it is not a child of the menu and hiding the
        // menu does not hide it.
        Canvas popups = UiKit.Canvas("Loadout Leaderboard", 30);
        state.leaderboard = LeaderboardPanel.BuildFull(popups.SceneObject, "Leaderboard", withPlayer: false);
    }

    /// <summary>The way to the mission board, with a red count of the missions ready to claim.</summary>
    private static void MissionsButton(SceneObject ui, LoadoutState state)
    {
        Button missions = UiKit.Button(ui, "Missions", "Missions", UiKit.TopRight, new Vector2(-24f, -188f), new Vector2(250f, 70f), UiKit.Accent, state.OpenMissions, 30f);
        RectTransform badge = UiKit.Group(missions.SceneObject, "Count Badge", UiKit.TopRight, new Vector2(14f, 14f), new Vector2(44f, 44f));
        Image disc = badge.SceneObject.AddComponent<Image>();
        disc.Sprite = InterfaceSprites.Disc;
        disc.Color = Color.FromHex("#e63946");
        // The disc overlaps the button's corner; without this it would catch clicks meant for
        // Missions.
        disc.RaycastTarget = false;
        Text count = UiKit.Label(badge.SceneObject, "Count", "0", 26f, UiKit.Center, Vector2.Zero, new Vector2(44f, 44f));
        count.RectTransform!.Pivot = UiKit.Center;
        state.missionButton = missions;
        state.missionCount = count;
        // Only the text is handed to the state, so the badge has to be shown through the text's
        // parent: activating the text alone would leave it hidden with the disc.
        badge.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Sets up a small scene of its own: the camera carries the sky, the ground hangs from the
    /// stage, and the spinner carries the slot for the rider. Children are parented with
    /// worldPositionStays false, so their local positions count from the stage and moving
    /// k_StagePosition moves the whole set.
    /// </summary>
    private static void BuildStage(LoadoutState state)
    {
        var stage = new SceneObject("Loadout Stage");
        stage.Transform.Position = k_StagePosition;

        var cameraObject = new SceneObject("Stand Camera");
        cameraObject.Transform.SetParent(stage.Transform, worldPositionStays: false);
        // The camera stands 6.6 behind the rider and 2.35 up. Tilted down 13 degrees, its line of
        // sight drops about 1.5 over that distance and crosses the stand at a height of about 0.8,
        // so the three numbers need changing together.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 2.35f, -6.6f);
        cameraObject.Transform.LocalRotation = MathUtil.Euler(13f, 0f, 0f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Depth = 1;
        camera.FieldOfView = 42f;
        // The sky is centred on this camera, so the far plane must lie beyond its radius. Half as
        // much again leaves room; a plane nearer than the radius would cut the sky away and
        // uncover the picture behind it.
        camera.FarClip = SkyFactory.k_SkyRadius * 1.5f;
        // A mask with the single bit of Layers.UI, so objects on other layers do not show here. A
        // rider placed in the slot needs its renderers on that layer too, which
        // Helpers.SetRendererLayerRecursive can do.
        camera.CullingMask = 1 << Layers.UI;
        // Only the depth is cleared: the stand's sky covers the run's world behind it.
        camera.ClearsColor = false;
        state.standCamera = camera;
        cameraObject.SetActive(false);

        var sky = new SceneObject("Loadout Sky") { Layer = Layers.UI };
        sky.Transform.SetParent(cameraObject.Transform, worldPositionStays: false);
        // Sets the world rotation after parenting, which cancels the camera's 13 degree tilt and
        // keeps the horizon level while the sky still follows the camera's position. Set before
        // SetParent, it would be kept as a local rotation and the sky would tilt.
        sky.Transform.Rotation = Quaternion.Identity;
        MeshFilter skyFilter = sky.AddComponent<MeshFilter>();
        sky.AddComponent<MeshRenderer>().Material = TrackContent.SkyMaterial;
        // No mesh is assigned here: the state receives the filter to put a theme's sky in it. The
        // sky is inactive in its own right, so activating the camera above it is not enough to
        // show it.
        state.skyMeshFilter = skyFilter;
        sky.SetActive(false);

        var ground = new SceneObject("Loadout Ground") { Layer = Layers.UI };
        ground.Transform.SetParent(stage.Transform, worldPositionStays: false);
        MeshFilter groundFilter = ground.AddComponent<MeshFilter>();
        ground.AddComponent<MeshRenderer>().Material = TrackContent.StandMaterial;
        // As with the sky, the mesh is left to the state. The ground hangs from the stage and not
        // from the spinner, so the spin does not carry it round.
        state.UIGroundFilter = groundFilter;
        ground.SetActive(false);

        // The rider stands on a slowly turning plate, three-quarters to the camera at first.
        var spinner = new SceneObject("Stand Spinner");
        spinner.Transform.SetParent(stage.Transform, worldPositionStays: false);
        Spin spin = spinner.AddComponent<Spin>();
        spin.degreesPerSecond = k_TurnSpeed;
        var slot = new SceneObject("Character Position");
        slot.Transform.SetParent(spinner.Transform, worldPositionStays: false);
        // The camera is on the negative z side, so 180 degrees would face a model that looks along
        // +z straight at it; the further 35 give the three-quarter view. The slot holds this angle
        // while its parent turns.
        slot.Transform.LocalRotation = MathUtil.Euler(0f, 215f, 0f);
        state.charPosition = slot.Transform;
    }

    /// <summary>
    /// Plates go in before the icons and numbers that lie on them. The coin number starts at 86 and
    /// is 150 wide, so it ends at 236, just inside the plate's edge at 240; longer amounts need
    /// both widened.
    /// </summary>
    private static void Purses(SceneObject ui, LoadoutState state)
    {
        UiKit.Panel(ui, "Coin Plate", UiKit.TopLeft, new Vector2(20f, -20f), new Vector2(220f, 60f), s_Strip);
        UiKit.Icon(ui, "Coin Icon", InterfaceSprites.Coin, UiKit.TopLeft, new Vector2(30f, -26f), 48f);
        state.coinDisplay = UiKit.Label(ui, "Coins", "0", 34f, UiKit.TopLeft, new Vector2(86f, -26f), new Vector2(150f, 48f), TextAnchor.MiddleLeft);

        UiKit.Panel(ui, "Gem Plate", UiKit.TopLeft, new Vector2(20f, -90f), new Vector2(180f, 52f), s_Strip);
        UiKit.Icon(ui, "Gem Icon", InterfaceSprites.Gem, UiKit.TopLeft, new Vector2(32f, -95f), 42f);
        state.premiumDisplay = UiKit.Label(ui, "Premium", "0", 30f, UiKit.TopLeft, new Vector2(86f, -94f), new Vector2(110f, 44f), TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// The arrows only pass a step of -1 or 1; picking the next entry and handling the ends of the
    /// list belong to the state. The arrow pairs are stored as well, so the state can reach them
    /// apart from the names.
    /// </summary>
    private static void RiderChoosers(SceneObject ui, LoadoutState state)
    {
        UiKit.Panel(ui, "Name Plate", UiKit.TopCenter, new Vector2(0f, -22f), new Vector2(420f, 72f), s_Strip);
        state.charNameDisplay = UiKit.Label(ui, "Rider Name", string.Empty, 42f, UiKit.TopCenter, new Vector2(0f, -26f), new Vector2(320f, 64f));
        state.charSelect = UiKit.ArrowPair(ui, "Rider Arrows", UiKit.TopCenter, new Vector2(0f, -28f), 480f, 60f, () => state.ChangeCharacter(-1), () => state.ChangeCharacter(1));

        UiKit.Panel(ui, "Accessory Plate", UiKit.TopCenter, new Vector2(0f, -104f), new Vector2(320f, 48f), s_Strip);
        Text accessory = UiKit.Label(ui, "Accessory Name", string.Empty, 26f, UiKit.TopCenter, new Vector2(18f, -106f), new Vector2(220f, 44f));
        accessory.Color = UiKit.Gold;
        state.accesoryNameDisplay = accessory;
        Image accessoryIcon = UiKit.Icon(ui, "Accessory Icon", null, UiKit.TopCenter, new Vector2(-128f, -108f), 40f);
        accessoryIcon.Color = Color.White;
        // Places the icon by its top centre: 40 wide at -128, it spans -148 to -108, clear of the
        // name, which begins at -92, and inside the plate, which begins at -160.
        accessoryIcon.RectTransform!.Pivot = new Vector2(0.5f, 1f);
        state.accessoryIconDisplay = accessoryIcon;
        state.accessoriesSelector = UiKit.ArrowPair(ui, "Accessory Arrows", UiKit.TopCenter, new Vector2(0f, -106f), 360f, 44f, () => state.ChangeAccessory(-1), () => state.ChangeAccessory(1));
    }

    private static void SidePanel(SceneObject ui, LoadoutState state)
    {
        UiKit.Panel(ui, "Choices", new Vector2(0f, 0.5f), new Vector2(20f, 10f), new Vector2(300f, 380f), UiKit.PanelFill);
        // Same anchor, position and size as the panel behind it, so the contents are laid out from
        // the panel's own edges. Move or resize the two together.
        RectTransform panel = UiKit.Group(ui, "Choices Content", new Vector2(0f, 0.5f), new Vector2(20f, 10f), new Vector2(300f, 380f));
        SceneObject p = panel.SceneObject;

        UiKit.Caption(p, "Theme Caption", "THEME", UiKit.TopCenter, new Vector2(0f, -14f), new Vector2(260f, 26f));
        Image icon = UiKit.Icon(p, "Theme Icon", null, UiKit.TopCenter, new Vector2(0f, -44f), 92f);
        icon.Color = Color.White;
        state.themeIcon = icon;
        state.themeNameDisplay = UiKit.Body(p, "Theme Name", string.Empty, 28f, UiKit.TopCenter, new Vector2(0f, -140f), new Vector2(260f, 36f));
        state.themeSelect = UiKit.ArrowPair(p, "Theme Arrows", UiKit.TopCenter, new Vector2(0f, -66f), 220f, 48f, () => state.ChangeTheme(-1), () => state.ChangeTheme(1));

        RectTransform hint = UiKit.Group(p, "No Powerup Hint", UiKit.TopCenter, new Vector2(0f, -190f), new Vector2(300f, 180f));
        UiKit.Caption(hint.SceneObject, "No Powerup Caption", "POWER-UP", UiKit.TopCenter, new Vector2(0f, 0f), new Vector2(260f, 26f));
        Image empty = UiKit.Icon(hint.SceneObject, "No Powerup Slot", InterfaceSprites.NoItem, UiKit.TopCenter, new Vector2(0f, -40f), 64f);
        empty.Color = new Color(1f, 1f, 1f, 0.45f);
        Text tip = UiKit.Body(hint.SceneObject, "No Powerup Text", "None yet: power-ups are sold in the Shop", 20f, UiKit.TopCenter, new Vector2(0f, -116f), new Vector2(270f, 56f));
        tip.Bold = false;
        state.noPowerupHint = hint.SceneObject;

        // Takes up the same rectangle as the hint above, and both are left active here. Which of
        // the two is seen rests with the state, through noPowerupHint and powerupSelect.
        RectTransform powerups = UiKit.Group(p, "Powerup Select", UiKit.TopCenter, new Vector2(0f, -190f), new Vector2(300f, 180f));
        state.powerupSelect = powerups;
        SceneObject pw = powerups.SceneObject;
        UiKit.Caption(pw, "Powerup Caption", "POWER-UP", UiKit.TopCenter, new Vector2(0f, 0f), new Vector2(260f, 26f));
        Image slot = UiKit.Icon(pw, "Powerup Slot", InterfaceSprites.Disc, UiKit.TopCenter, new Vector2(0f, -32f), 100f);
        slot.Color = new Color(0.1f, 0.1f, 0.2f, 0.75f);
        Image item = UiKit.Icon(pw, "Powerup Icon", InterfaceSprites.NoItem, UiKit.TopCenter, new Vector2(0f, -46f), 72f);
        item.Color = Color.White;
        state.powerupIcon = item;
        Text count = UiKit.Label(pw, "Powerup Count", string.Empty, 30f, UiKit.TopCenter, new Vector2(40f, -100f), new Vector2(60f, 36f));
        count.Color = UiKit.Gold;
        state.powerupCount = count;
        // This pair is not stored, since it is shown and hidden with the powerupSelect group
        // around it.
        UiKit.ArrowPair(pw, "Powerup Arrows", UiKit.TopCenter, new Vector2(0f, -58f), 220f, 48f, () => state.ChangeConsumable(-1), () => state.ChangeConsumable(1));
        UiKit.Caption(pw, "Powerup Hint", "carried into the next run", UiKit.TopCenter, new Vector2(0f, -140f), new Vector2(280f, 26f)).Bold = false;
    }

    private static void Challenges(SceneObject ui, LoadoutState state)
    {
        UiKit.Panel(ui, "Challenge Plate", UiKit.BottomRight, new Vector2(-20f, 24f), new Vector2(380f, 112f), UiKit.PanelFill);
        RectTransform group = UiKit.Group(ui, "Challenge", UiKit.BottomRight, new Vector2(-20f, 24f), new Vector2(380f, 112f));
        SceneObject g = group.SceneObject;
        UiKit.Caption(g, "Challenge Caption", "CHALLENGE", UiKit.TopCenter, new Vector2(0f, -10f), new Vector2(300f, 26f));
        state.challengeDisplay = UiKit.Body(g, "Challenge Name", string.Empty, 28f, UiKit.Center, new Vector2(0f, -12f), new Vector2(250f, 44f));
        UiKit.ArrowPair(g, "Challenge Arrows", UiKit.Center, new Vector2(0f, -12f), 310f, 48f, () => state.ChangeChallenge(-1), () => state.ChangeChallenge(1));

        // Stands just above the challenge plate, whose top is at 24 + 112 = 136; starting at 146
        // leaves a gap of 10.
        Image banner = UiKit.Panel(ui, "Challenge Banner", UiKit.BottomRight, new Vector2(-20f, 146f), new Vector2(380f, 104f), UiKit.Gold);
        banner.RaycastTarget = false;
        SceneObject b = banner.SceneObject;
        Text line = UiKit.Body(b, "Result", string.Empty, 21f, UiKit.TopCenter, new Vector2(0f, -8f), new Vector2(350f, 58f));
        state.challengeBannerText = line;
        Text done = UiKit.Label(b, "Completed", "completed", 24f, UiKit.BottomCenter, new Vector2(0f, 6f), new Vector2(300f, 32f));
        done.Color = Color.FromHex("#2ec4b6");
        // Handed over as an object, not a text, because its wording is fixed and only its
        // visibility varies. It is active inside the hidden banner, so it appears with the banner
        // unless switched off.
        state.challengeBannerDone = done.SceneObject;
        state.challengeBanner = b;
        b.SetActive(false);
    }

    /// <summary>Bottom left: the nameplate the player rides under, and the settings.</summary>
    private static void PlayerCorner(SceneObject ui, LoadoutState state)
    {
        // Built first because the front button below needs the panel it opens. It is not given ui
        // as a parent, unlike the button.
        GotManager panel = NameplatePanel.Build();
        state.nameplatePanel = panel;
        state.nameplateButton = NameplatePanel.Front(ui, UiKit.BottomLeft, new Vector2(20f, 88f), panel);
        UiKit.Button(ui, "Settings", "Settings", UiKit.BottomLeft, new Vector2(20f, 24f), new Vector2(300f, 54f), new Color(0.1f, 0.1f, 0.2f, 0.75f), state.OpenSettings, 28f);
    }

    /// <summary>
    /// Has two stages: the blocker first shows the waiting caption, then the start button once the
    /// state activates tutorialPrompt. Both begin hidden, and the button can only be seen while the
    /// blocker is active.
    /// </summary>
    private static void TutorialBlocker(SceneObject ui, LoadoutState state)
    {
        RectTransform blocker = UiKit.FullScreen(ui, "Tutorial Blocker");
        SceneObject b = blocker.SceneObject;
        // The shade takes every click: the menu under it waits for the first run.
        UiKit.Shade(b, "Shade").RaycastTarget = true;
        UiKit.Panel(b, "Panel", UiKit.Center, Vector2.Zero, new Vector2(660f, 360f), UiKit.PanelFill);
        UiKit.Body(b, "Title", "Welcome, rider!", 54f, UiKit.Center, new Vector2(0f, 110f), new Vector2(600f, 70f));
        UiKit.Body(b, "Text", "Your first run teaches the moves: change lanes, jump and slide past the traffic.", 26f, UiKit.Center, new Vector2(0f, 30f), new Vector2(560f, 80f)).Bold = false;
        UiKit.Caption(b, "Waiting", "Getting the road ready...", UiKit.Center, new Vector2(0f, -80f), new Vector2(400f, 30f));
        // Lies over the waiting caption: the button spans -133 to -37 and the caption -95 to -65,
        // so showing the button covers the caption without hiding it separately. It calls the same
        // StartGame as the run button.
        Button start = UiKit.Button(b, "Start Tutorial", "Start the tutorial", UiKit.Center, new Vector2(0f, -85f), new Vector2(400f, 96f), UiKit.Accent, state.StartGame, 36f);
        start.IsDefault = true;
        state.tutorialPrompt = start.SceneObject;
        start.SceneObject.SetActive(false);
        state.tutorialBlocker = b;
        b.SetActive(false);
    }
}
