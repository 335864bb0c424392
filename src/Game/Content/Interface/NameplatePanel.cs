/*
 * Builds the nameplate chooser and the loadout button that opens it. Build must run before Front,
 * because Front takes the GotManager that Build returns, binds the button to its Open method and
 * stores the new GotButtonFront in it. The manager also receives a template button and a grid as
 * the parent for choices, and the panel starts hidden. The chosen plate in the loadout and the
 * choices in the grid share one sprite recipe and one text colour, so they look alike.
 */
using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Menus;

namespace KelvoChase.Game.Content.Interface;

/// <summary>
/// The nameplate panel: one plate-shaped button per style, in a grid, over the loadout; and the
/// loadout's own button that shows the chosen nameplate and opens the panel.
/// </summary>
public static class NameplatePanel
{
    /// <summary>
    /// Above the mission board's 25 and below the terms prompt's 60.
    /// </summary>
    public const int k_SortOrder = 35;

    /// <summary>
    /// PlateText colours the rim of the plate as well as the lettering and the chosen mark, so a
    /// change here alters them together.
    /// </summary>
    public static readonly Color PlateFill = Color.FromHex("#1b1f3b");
    public static readonly Color PlateText = Color.FromHex("#ffd23f");

    /// <summary>A dark plate with a gold rim, as a number plate.</summary>
    public static Sprite PlateSprite() => SpriteShapes.RoundedPanel(14, PlateFill, PlateText, 3f);

    public static GotManager Build()
    {
        Canvas canvas = UiKit.Canvas("Nameplates", k_SortOrder);
        RectTransform whole = UiKit.FullScreen(canvas.SceneObject, "Nameplate Panel");
        SceneObject p = whole.SceneObject;

        UiKit.Shade(p, "Shade").RaycastTarget = true;
        UiKit.Panel(p, "Panel", UiKit.Center, Vector2.Zero, new Vector2(820f, 470f), UiKit.PanelFill);
        UiKit.Body(p, "Title", "Choose your nameplate", 46f, UiKit.Center, new Vector2(0f, 186f), new Vector2(740f, 64f));
        UiKit.Caption(p, "Subtitle", "It rides on your bike, and your scores are entered under it.", UiKit.Center, new Vector2(0f, 146f), new Vector2(740f, 28f)).Bold = false;

        // Four cells and three gaps take 4 × 170 + 3 × 14 = 722 of the 740 width. The height of 10
        // is nominal: with the pivot at the top, rows hang down from y = 114. Three rows end at
        // -100, while a fourth would reach -176 and cover the Close button, whose top is at -138.
        RectTransform grid = UiKit.Group(p, "Choices", UiKit.Center, new Vector2(0f, 114f), new Vector2(740f, 10f));
        grid.Pivot = UiKit.TopCenter;
        GridStack layout = grid.SceneObject.AddComponent<GridStack>();
        layout.columns = 4;
        layout.cell = new Vector2(170f, 62f);
        layout.spacing = new Vector2(14f, 14f);

        // Starts hidden and is handed to the manager as noStylesNotice, which can show it in place
        // of the choices.
        Text none = UiKit.Body(p, "No Styles", "No nameplates are available right now.", 28f, UiKit.Center, new Vector2(0f, 20f), new Vector2(700f, 40f));
        none.SceneObject.SetActive(false);

        // Created without a handler because the manager doesn't exist yet; its Close is attached
        // further down.
        Button close = UiKit.Button(p, "Close", "Close", UiKit.Center, new Vector2(0f, -172f), new Vector2(240f, 68f), UiKit.Calm, null, 30f);

        GotManager manager = p.AddComponent<GotManager>();
        manager.gotButton = ChoiceTemplate();
        manager.gotButtonParent = grid.Transform;
        manager.noStylesNotice = none.SceneObject;
        close.OnClick.AddListener(manager.Close);
        // Comes last, after the manager has its template, grid and notice.
        p.SetActive(false);
        return manager;
    }

    /// <summary>The loadout's nameplate button: "Nameplate" over the chosen text, shown as a plate.</summary>
    public static GotButtonFront Front(SceneObject parent, Vector2 anchor, Vector2 position, GotManager panel)
    {
        // The panel has to be built already, since its Open is bound as the click action here.
        Button button = UiKit.Button(parent, "Nameplate Button", "Nameplate", anchor, position, new Vector2(300f, 78f), UiKit.Calm, panel.Open, 22f);
        Text label = UiKit.ButtonLabel(button);
        // Button centres its label over the whole face. This moves it into a 26 high band just
        // below the top edge, leaving the lower part to the plate.
        label.RectTransform!.Place(UiKit.TopCenter, new Vector2(0f, -4f), new Vector2(280f, 26f), UiKit.TopCenter);

        Image plate = UiKit.Panel(button.SceneObject, "Plate", UiKit.BottomCenter, new Vector2(0f, 7f), new Vector2(200f, 42f), Color.White);
        // Replaces the plain sprite set by Panel; the white tint keeps the painted plate colours
        // unchanged. With raycasts off, a click on the plate goes to the button beneath.
        plate.Sprite = PlateSprite();
        plate.RaycastTarget = false;
        Text name = UiKit.Label(plate.SceneObject, "Name", GotManager.k_DefaultString, 30f, UiKit.Center, Vector2.Zero, new Vector2(190f, 40f));
        name.Color = PlateText;
        name.Wrap = false;

        GotButtonFront front = button.SceneObject.AddComponent<GotButtonFront>();
        front.gotName = name;
        // The link runs back to the panel so that it can reach the loadout's plate. A second call
        // with the same panel puts the newer front in place of the earlier one.
        panel.gotButtonFront = front;
        return front;
    }

    /// <summary>
    /// Makes the object that choices are copied from. Its 170 by 62 size repeats the grid's cell in
    /// Build, so change the two together.
    /// </summary>
    private static GotButton ChoiceTemplate()
    {
        SceneObject template = SceneObject.CreateTemplate("Nameplate Choice");
        template.Layer = Layers.UI;
        RectTransform rect = template.AddComponent<RectTransform>();
        rect.Place(UiKit.TopCenter, Vector2.Zero, new Vector2(170f, 62f), UiKit.TopLeft);
        Image image = template.AddComponent<Image>();
        image.Sprite = PlateSprite();
        // Slicing keeps the rim and corners at their own size when the plate is stretched to the
        // cell.
        image.Type = ImageType.Sliced;
        image.Color = Color.White;
        Text label = UiKit.Label(template, "Label", string.Empty, 28f, UiKit.Center, Vector2.Zero, new Vector2(160f, 56f));
        label.Color = PlateText;
        label.Wrap = false;
        label.RaycastTarget = false;

        // A thin bar near the bottom edge that marks the current choice. It starts off, so a new
        // copy looks unchosen until its mark is switched on.
        Image mark = UiKit.Panel(template, "Chosen", UiKit.BottomCenter, new Vector2(0f, 5f), new Vector2(70f, 6f), PlateText);
        mark.Sprite = UiKit.PillSprite;
        mark.RaycastTarget = false;
        mark.SceneObject.SetActive(false);

        // The button itself is added to each copy (see GotButton).
        GotButton choice = template.AddComponent<GotButton>();
        choice.btnText = label;
        choice.chosenMark = mark.SceneObject;
        return choice;
    }
}
