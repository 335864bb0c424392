/*
 * Builds the settings pop-up and the delete confirmation in code, each from UiKit pieces on a
 * canvas of its own. Build is the way in: it creates the SettingPopup component first, since the
 * buttons and sliders made after it are wired straight to that component's methods. The private
 * helpers fill one page or row each and hand back, or store on the page's component, the widgets
 * that have to change later. Nothing is kept here between calls; the components hold all the
 * state. Both full-screen objects are switched off once they are filled, and the confirmation is
 * reached through the pop-up's confirmationPopup field.
 */
using System.Globalization;
using System.Numerics;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Content.Interface;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Settings;

namespace KelvoChase.Game.App.Interface;

/// <summary>
/// The settings pop-up (the three volumes, the web site, the way to deleting the progress) and
/// the confirmation of that deletion over it, which says plainly what goes and what stays.
/// Both are hidden until opened.
/// </summary>
public static class SettingsScreen
{
    public const int k_SortOrder = 40;
    /// <summary>
    /// Has to stay higher than k_SortOrder, or the confirmation and its shade would no longer lie
    /// over the settings pop-up.
    /// </summary>
    public const int k_ConfirmationSortOrder = 45;

    private static readonly Color s_Danger = Color.FromHex("#d62839");
    private static readonly Color s_Track = new(0.23f, 0.2f, 0.36f, 0.25f);

    public static SettingPopup Build(LoadoutState loadout)
    {
        Canvas canvas = UiKit.Canvas("Settings", k_SortOrder);
        RectTransform whole = UiKit.FullScreen(canvas.SceneObject, "Settings Pop-up");
        SceneObject p = whole.SceneObject;
        SettingPopup popup = p.AddComponent<SettingPopup>();
        popup.mixer = AudioMixer.Main;
        popup.loadoutState = loadout;

        // The shade catches the pointer, so a press beside the panel does not go through to the
        // screen underneath.
        UiKit.Shade(p, "Shade").RaycastTarget = true;
        UiKit.Panel(p, "Panel", UiKit.Center, Vector2.Zero, new Vector2(780f, 570f), UiKit.PanelFill);
        UiKit.Body(p, "Title", "Settings", 48f, UiKit.Center, new Vector2(0f, 240f), new Vector2(600f, 60f));

        // Three pages behind tabs: the sound, the controls and the display.
        string[] names = { "Sound", "Controls", "Display" };
        // The arrays share the order of the names, and the code below relies on it by number: 0 is
        // the sound page, 1 the controls, 2 the display. Moving a name means moving those indexes
        // too.
        popup.pages = new SceneObject?[names.Length];
        popup.tabs = new Image?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // A copy for the click handler. A for loop has a single i for all its rounds, so
            // handlers that captured it would all ask for page 3 once the loop is over.
            int page = i;
            // The tabs are centred for three: x is -220, 0 and 220, and a width of 206 leaves 14
            // between neighbours. Another tab needs a new offset as well as a new name.
            Button tab = UiKit.Button(p, names[i] + " Tab", names[i], UiKit.Center, new Vector2((i - 1) * 220f, 184f), new Vector2(206f, 50f), SettingPopup.s_TabDim, () => popup.ShowPage(page), 26f);
            popup.tabs[i] = tab.GetComponent<Image>();
            // Each page's group has the panel's centre and size, so positions inside a page can be
            // read as positions on the panel.
            RectTransform group = UiKit.Group(p, names[i] + " Page", UiKit.Center, Vector2.Zero, new Vector2(780f, 570f));
            popup.pages[i] = group.SceneObject;
        }

        SceneObject sound = popup.pages[0]!;
        UiKit.Caption(sound, "Volume Caption", "VOLUME", UiKit.Center, new Vector2(0f, 128f), new Vector2(560f, 26f));
        popup.masterSlider = VolumeRow(sound, "Master", new Vector2(0f, 80f), popup.MasterVolumeChangeValue);
        popup.musicSlider = VolumeRow(sound, "Music", new Vector2(0f, 8f), popup.MusicVolumeChangeValue);
        popup.masterSFXSlider = VolumeRow(sound, "Effects", new Vector2(0f, -64f), popup.MasterSFXVolumeChangeValue);

        // The actions share a row, centred: over a run the deletion is not offered and the web site stands alone.
        RectTransform actions = UiKit.Group(sound, "Actions", UiKit.Center, new Vector2(0f, -104f), new Vector2(560f, 10f));
        // With the pivot at the top, y = -104 is the top edge of the row and not its middle, so
        // the buttons hang down from there. Two cells of 240 and the 28 between them take 508 of
        // the 560 wide group.
        actions.Pivot = UiKit.TopCenter;
        GridStack row = actions.SceneObject.AddComponent<GridStack>();
        row.columns = 2;
        row.cell = new Vector2(240f, 60f);
        row.spacing = new Vector2(28f, 0f);
        // No click handler is passed yet: the opener is a component on the button's own object,
        // which exists only after this call, so its method is added as a listener below.
        Button site = UiKit.Button(actions.SceneObject, "Web Site", "Web site", UiKit.TopCenter, Vector2.Zero, row.cell, UiKit.Calm, null, 28f);
        OpenURL opener = site.SceneObject.AddComponent<OpenURL>();
        // Read once, while the screen is built; a later change of the setting does not reach this
        // button. The check lets the screen be built before the game services have started.
        opener.websiteAddress = GameServices.IsStarted ? GameServices.Current.settings.websiteUrl : string.Empty;
        site.OnClick.AddListener(opener.OpenURLOnClick);
        // The button and its hint sit together in one group, which is what popup.deletion refers
        // to: switching that object off removes both and leaves the row a single cell to place.
        RectTransform deletion = UiKit.Group(actions.SceneObject, "Deletion", UiKit.TopCenter, Vector2.Zero, row.cell);
        RectTransform delete = UiKit.Button(deletion.SceneObject, "Delete Data", "Delete data", UiKit.Center, Vector2.Zero, row.cell, s_Danger, popup.DeleteData, 28f).RectTransform!;
        // Stretched from corner to corner with no extra size, the button takes whatever size its
        // group is given instead of keeping one of its own.
        delete.AnchorMin = Vector2.Zero;
        delete.AnchorMax = Vector2.One;
        delete.SizeDelta = Vector2.Zero;
        UiKit.Caption(deletion.SceneObject, "Delete Hint", "starts your progress over", UiKit.BottomCenter, new Vector2(0f, -28f), new Vector2(260f, 24f)).Bold = false;
        popup.deletion = deletion.SceneObject;

        ControlsRows(popup.pages[1]!);
        DisplayRows(popup.pages[2]!);

        UiKit.Button(p, "Close", "Close", UiKit.Center, new Vector2(0f, -238f), new Vector2(240f, 66f), UiKit.Accent, popup.Close, 32f);
        // Called only after all the pages and tabs are stored and filled, so the first page is
        // chosen from a complete set.
        popup.ShowPage(0);
        p.SetActive(false);

        // The confirmation is not a child of the settings object, so switching that object off
        // does not hide it.
        popup.confirmationPopup = Confirmation();
        return popup;
    }

    /// <summary>
    /// The controls page: a row a move, its two keys and its gamepad button as buttons that wait
    /// for the next key (or button); the reason a key was refused, and the way back to the defaults.
    /// </summary>
    private static void ControlsRows(SceneObject page)
    {
        ControlsPage controls = page.AddComponent<ControlsPage>();
        // One x for each slot, the keys first and the gamepad last. The loop below reads
        // columns[slot] up to and including k_KeysPerAction, so this array needs one entry more
        // than that constant, and a heading for each.
        float[] columns = { -95f, 85f, 265f };
        string[] headings = { "KEY", "OTHER KEY", "GAMEPAD" };
        for (int c = 0; c < columns.Length; c++)
            UiKit.Caption(page, headings[c] + " Caption", headings[c], UiKit.Center, new Vector2(columns[c], 136f), new Vector2(170f, 24f));
        foreach (InputAction action in RiderBindings.Actions)
        {
            // The row comes from the action's enum value, not from its place in the list: 0 gives
            // y = 96, 1 gives 44, 2 gives -8. A gap in the values would leave an empty row, and
            // the same value indexes the arrays below.
            float y = 96f - (int)action * 52f;
            Text name = UiKit.Body(page, ControlsPage.ActionLabel(action) + " Label", ControlsPage.ActionLabel(action), 28f, UiKit.Center, new Vector2(-270f, y), new Vector2(170f, 46f), TextAnchor.MiddleLeft);
            name.Bold = true;
            // Runs one step past the keys on purpose; that last round makes the gamepad button.
            for (int slot = 0; slot <= RiderBindings.k_KeysPerAction; slot++)
            {
                InputAction bound = action;
                // Rebind is given -1 for the gamepad: with two keys, slots 0 and 1 pass unchanged
                // and 2 becomes -1. Declared inside the loop, it also gives each handler its own
                // value, which slot itself would not.
                int captured = slot == RiderBindings.k_KeysPerAction ? -1 : slot;
                string label = $"{ControlsPage.ActionLabel(action)} {(captured < 0 ? "gamepad" : "key " + (slot + 1))}";
                Color fill = captured < 0 ? new Color(0.33f, 0.27f, 0.55f) : UiKit.Calm;
                Button button = UiKit.Button(page, label, "-", UiKit.Center, new Vector2(columns[slot], y), new Vector2(170f, 44f), fill, () => controls.Rebind(bound, captured), 22f);
                // Stored by column, so the gamepad's entry is at k_KeysPerAction here and not at
                // -1. The resting fill is kept beside the face so that the colour can be put back
                // after the waiting one.
                controls.labels[(int)action, slot] = UiKit.ButtonLabel(button);
                controls.faces[(int)action, slot] = button.GetComponent<Image>();
                controls.fills[(int)action, slot] = fill;
            }
        }

        controls.waitingFill = UiKit.Accent;
        // Two lines: a refusal and what the page waits for next.
        controls.message = UiKit.Body(page, "Binding Message", string.Empty, 20f, UiKit.Center, new Vector2(-110f, -170f), new Vector2(500f, 56f), TextAnchor.MiddleLeft);
        controls.message.Bold = false;
        UiKit.Button(page, "Reset Controls", "Reset to defaults", UiKit.Center, new Vector2(255f, -170f), new Vector2(230f, 46f), new Color(0.45f, 0.45f, 0.5f), controls.ResetDefaults, 22f);
    }

    /// <summary>The display page: a chooser a setting, its value between its arrows.</summary>
    private static void DisplayRows(SceneObject page)
    {
        DisplayPage display = page.AddComponent<DisplayPage>();
        // The rows are 58 apart, from 124 down to -108, which leaves room for the hint at -166.
        display.windowValue = Chooser(page, "Window", 124f, display.StepWindow);
        display.vsyncValue = Chooser(page, "Vsync", 66f, display.StepVSync);
        display.frameCapValue = Chooser(page, "Frame cap", 8f, display.StepFrameCap);
        display.motionValue = Chooser(page, "Reduced motion", -50f, display.StepMotion);
        display.scaleValue = Chooser(page, "Interface scale", -108f, display.StepScale);
        Text hint = UiKit.Body(page, "Display Hint", "F11 or Alt+Enter switches full screen at any time", 20f, UiKit.Center, new Vector2(0f, -166f), new Vector2(640f, 30f));
        hint.Bold = false;
    }

    /// <summary>
    /// Makes one row and returns its value text, which starts empty and is for the display page to
    /// fill. The arrows only pass -1 or 1 to the step method; what the next value is, and what
    /// happens at either end, is decided there.
    /// </summary>
    private static Text Chooser(SceneObject page, string label, float y, Action<int> step)
    {
        Text name = UiKit.Body(page, label + " Label", label, 28f, UiKit.Center, new Vector2(-200f, y), new Vector2(300f, 46f), TextAnchor.MiddleLeft);
        name.Bold = true;
        UiKit.ArrowPair(page, label + " Chooser", UiKit.Center, new Vector2(170f, y), 280f, 46f, () => step(-1), () => step(1));
        return UiKit.Body(page, label + " Value", string.Empty, 28f, UiKit.Center, new Vector2(170f, y), new Vector2(230f, 46f));
    }

    /// <summary>
    /// A labelled slider whose value is shown beside it as a percentage, with a step button at
    /// each end for a tenth quieter or louder (named, for a player without a pointer to drag).
    /// </summary>
    private static Slider VolumeRow(SceneObject parent, string label, Vector2 position, Action<float> onChange)
    {
        RectTransform row = UiKit.Group(parent, label + " Row", UiKit.Center, position, new Vector2(600f, 60f));
        SceneObject r = row.SceneObject;
        // Anchor and pivot are both at the left edge, so x counts from the start of the row.
        // Across its 600 the label takes 0 to 130, the quieter button 132 to 172, the track 206 to
        // 456, the louder button 480 to 520 and the percentage the last 80. Widening one means
        // moving its neighbours.
        UiKit.Body(r, "Label", label, 30f, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(130f, 50f), TextAnchor.MiddleLeft).RectTransform!.Pivot = new Vector2(0f, 0.5f);

        RectTransform trackRect = UiKit.Group(r, "Slider", new Vector2(0f, 0.5f), new Vector2(206f, 0f), new Vector2(250f, 22f));
        trackRect.Pivot = new Vector2(0f, 0.5f);
        Image track = trackRect.SceneObject.AddComponent<Image>();
        track.Sprite = UiKit.PillSprite;
        track.Type = ImageType.Sliced;
        track.Color = s_Track;

        RectTransform fill = UiKit.Element(trackRect.SceneObject, "Fill");
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(1f, 1f);
        fill.SizeDelta = Vector2.Zero;
        Image fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Sprite = UiKit.PillSprite;
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = UiKit.Accent;
        // The fill lets the pointer through to the track behind it, whose object carries the
        // slider.
        fillImage.RaycastTarget = false;

        RectTransform handle = UiKit.Element(trackRect.SceneObject, "Handle");
        handle.AnchorMin = new Vector2(0f, 0.5f);
        handle.AnchorMax = new Vector2(0f, 0.5f);
        handle.SizeDelta = new Vector2(44f, 44f);
        Image knob = handle.SceneObject.AddComponent<Image>();
        knob.Sprite = InterfaceSprites.Round;
        knob.Color = Color.White;
        Image dot = UiKit.Icon(handle.SceneObject, "Dot", InterfaceSprites.Dot, UiKit.Center, Vector2.Zero, 18f);
        dot.Color = UiKit.AccentEdge;

        Slider slider = trackRect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // The highlight and pressed colours are meant for the knob, so the track keeps its own
        // colour.
        slider.TargetGraphic = knob;
        slider.HighlightedColor = new Color(1f, 0.95f, 0.85f);
        slider.PressedColor = new Color(1f, 0.88f, 0.7f);

        var stepFill = new Color(0.23f, 0.2f, 0.4f, 0.85f);
        // The step buttons set Value, so the percentage and the volume follow through the same
        // listeners as for a drag. Step keeps the result in range: 0.7 goes to 0.8 when louder,
        // and 1 stays at 1.
        UiKit.IconButton(r, label + " quieter", InterfaceSprites.ArrowLeft, new Vector2(0f, 0.5f), new Vector2(152f, 0f), 40f, stepFill, () => slider.Value = Step(slider.Value, -1))
            .RectTransform!.Pivot = UiKit.Center;
        UiKit.IconButton(r, label + " louder", InterfaceSprites.ArrowRight, new Vector2(0f, 0.5f), new Vector2(500f, 0f), 40f, stepFill, () => slider.Value = Step(slider.Value, 1))
            .RectTransform!.Pivot = UiKit.Center;

        Text percent = UiKit.Body(r, "Value", "100%", 26f, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(80f, 50f), TextAnchor.MiddleRight);
        percent.RectTransform!.Pivot = new Vector2(1f, 0.5f);
        slider.OnValueChanged.AddListener(value => percent.Content = Percent(value));
        slider.OnValueChanged.AddListener(value => onChange(value));
        // Set silently, so that building the screen does not send full volume to onChange. The
        // percentage listener is skipped as well, which is why its text is created as "100%".
        slider.SetValueWithoutNotify(1f);
        return slider;
    }

    /// <summary>The next tenth up or down from <paramref name="value"/>, within 0..1.</summary>
    public static float Step(float value, int direction) =>
        Math.Clamp(MathF.Round(value * 10f + direction) / 10f, 0f, 1f);

    /// <summary>
    /// Rounds to a whole percentage before formatting, so 0.456 reads "46%"; the invariant culture
    /// keeps the text the same in every locale.
    /// </summary>
    public static string Percent(float sliderValue) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0}%", MathF.Round(sliderValue * 100f));

    private static DataDeleteConfirmation Confirmation()
    {
        Canvas canvas = UiKit.Canvas("Delete Data", k_ConfirmationSortOrder);
        RectTransform whole = UiKit.FullScreen(canvas.SceneObject, "Delete Data Confirmation");
        SceneObject p = whole.SceneObject;
        DataDeleteConfirmation confirmation = p.AddComponent<DataDeleteConfirmation>();

        // This shade covers the settings pop-up too, so its buttons cannot be pressed while the
        // question is open.
        UiKit.Shade(p, "Shade").RaycastTarget = true;
        UiKit.Panel(p, "Panel", UiKit.Center, Vector2.Zero, new Vector2(700f, 570f), UiKit.PanelFill);
        Text title = UiKit.Body(p, "Title", "Delete your progress?", 46f, UiKit.Center, new Vector2(0f, 236f), new Vector2(640f, 64f));
        title.Color = s_Danger;

        // Both lists are fixed text, not read from the saved progress. When what a deletion clears
        // changes, these lines have to be changed by hand, and the line count with them.
        Side(p, "Lost", "THIS IS DELETED", "Your coins and gems\nThe riders, accessories and themes you own\nYour power-ups\nYour missions and your level", new Vector2(0f, 108f), 4);
        Side(p, "Kept", "THIS IS KEPT", "Your high scores and your nameplate\nYour volume settings and the finished tutorial", new Vector2(0f, -40f), 2);
        UiKit.Body(p, "Warning", "This cannot be undone.", 26f, UiKit.Center, new Vector2(0f, -116f), new Vector2(600f, 36f));

        // IsCancel belongs on this button: whatever acts on the flag then leads to Deny and not to
        // Confirm.
        UiKit.Button(p, "Cancel", "Cancel", UiKit.Center, new Vector2(-150f, -210f), new Vector2(240f, 76f), UiKit.Calm, confirmation.Deny, 32f).IsCancel = true;
        UiKit.Button(p, "Confirm", "Confirm", UiKit.Center, new Vector2(150f, -210f), new Vector2(240f, 76f), s_Danger, confirmation.Confirm, 32f);
        p.SetActive(false);
        return confirmation;
    }

    /// <summary>
    /// Position is the middle of the lines, and lineCount must match the line breaks in the text,
    /// as the height comes from it. Four lines at y = 108 are 120 high and reach up to 168, which
    /// puts the caption's centre at 186.
    /// </summary>
    private static void Side(SceneObject parent, string name, string caption, string lines, Vector2 position, int lineCount)
    {
        float height = lineCount * 30f;
        UiKit.Caption(parent, name + " Caption", caption, UiKit.Center, position + new Vector2(0f, height * 0.5f + 18f), new Vector2(600f, 26f));
        Text text = UiKit.Body(parent, name, lines, 24f, UiKit.Center, position, new Vector2(600f, height), TextAnchor.MiddleCenter);
        text.Bold = false;
    }
}
