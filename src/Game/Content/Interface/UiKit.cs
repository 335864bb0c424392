/*
 * Creates the canvases, panels, texts and controls that the game's screens are put together from.
 * Canvas makes a root object, and the other builders hang children under a given parent: Element
 * creates the child, Group or FullScreen places it, and the visible pieces add their components on
 * top. Group uses the anchor as the pivot too, which decides how positions passed to the builders
 * are read. Panel and pill sprites are created once and shared, with the image colour giving each
 * use its tint. Canvas also installs the click sound, so a screen started through it needs no
 * separate call.
 */
using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Content.Interface;

/// <summary>
/// Building blocks of the game's screens, in one look: rounded panels, bold outlined text,
/// chunky buttons. Positions are in the 1280x720 reference canvas, y up from the bottom.
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#1f2433");
    public static readonly Color PanelFill = Color.FromHex("#fdf6e3");
    public static readonly Color PanelEdge = Color.FromHex("#3b2f5c");
    public static readonly Color Accent = Color.FromHex("#fb8b24");
    public static readonly Color AccentEdge = Color.FromHex("#9a3412");
    public static readonly Color Calm = Color.FromHex("#3a86ff");
    public static readonly Color CalmEdge = Color.FromHex("#1d3f8f");
    public static readonly Color Gold = Color.FromHex("#ffd23f");
    public static readonly Color Gem = Color.FromHex("#b14aed");
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    /// <summary>
    /// Fractions of the parent's size, with y = 1 at the top. They serve both as anchors and as
    /// pivots.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>
    /// White with a translucent dark rim, so one sprite can take on whatever fill colour its image
    /// has. Lazy delays the creation to the first use and then returns the same sprite.
    /// </summary>
    private static readonly Lazy<Sprite> s_Panel = new(() => SpriteShapes.RoundedPanel(22, Color.White, new Color(0f, 0f, 0f, 0.35f), 4f));
    private static readonly Lazy<Sprite> s_Pill = new(() => SpriteShapes.RoundedPanel(28, Color.White, new Color(0f, 0f, 0f, 0.3f), 4f));

    /// <summary>A rounded panel sprite, tinted by the image colour.</summary>
    public static Sprite PanelSprite => s_Panel.Value;

    public static Sprite PillSprite => s_Pill.Value;

    /// <summary>
    /// Every button of the game clicks when pressed, whichever screen made it: the engine's
    /// buttons play this default click on the effects bus.
    /// </summary>
    public static void InstallClickSound()
    {
        // The full name is needed because the Button method of this class hides the type name in
        // an expression. The settings are static, so repeating the call just assigns them again.
        Engine.UI.Button.DefaultClickSound = Sounds.SoundLibrary.ButtonClick;
        Engine.UI.Button.ClickOutput = Audio.AudioRouting.SFXGroup;
    }

    public static Canvas Canvas(string name, int sortOrder)
    {
        // Done here so that the default sound is set before buttons are added to the new canvas.
        InstallClickSound();
        var obj = new SceneObject(name) { Layer = Layers.UI };
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        obj.AddComponent<RectTransform>().Fill();
        return canvas;
    }

    /// <summary>
    /// Base of the builders below the canvas level. It returns the rect without a position or size,
    /// so the caller still has to place or fill it.
    /// </summary>
    public static RectTransform Element(SceneObject parent, string name)
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        // With worldPositionStays off, the child keeps its local values and is laid out relative
        // to the parent instead of holding its place in the world.
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>An empty group placed at <paramref name="anchor"/>, sized <paramref name="size"/>, its pivot on the anchor.</summary>
    public static RectTransform Group(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        RectTransform rect = Element(parent, name);
        // Passing the anchor as pivot too makes offsets count from the matching edge. With anchor
        // (1, 0.5) and x = -18, the right edge sits 18 inside the parent's right edge, whatever
        // the width.
        rect.Place(anchor, position, size, anchor);
        return rect;
    }

    public static RectTransform FullScreen(SceneObject parent, string name)
    {
        RectTransform rect = Element(parent, name);
        rect.Fill();
        return rect;
    }

    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        RectTransform rect = Group(parent, name, anchor, position, size);
        Image image = rect.SceneObject.AddComponent<Image>();
        // Callers that want another shape, such as the nameplate, replace the sprite after the
        // call.
        image.Sprite = PanelSprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    public static Image Shade(SceneObject parent, string name)
    {
        RectTransform rect = FullScreen(parent, name);
        Image image = rect.SceneObject.AddComponent<Image>();
        // Sets just the look. Screens that must hold back clicks set RaycastTarget on the returned
        // image themselves.
        image.Color = Dim;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string content, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter)
    {
        // The box sets the area in which the text is aligned, not the size of the letters.
        RectTransform rect = Group(parent, name, anchor, position, box);
        Text text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = align;
        text.Color = Color.White;
        text.Bold = true;
        text.Outline = true;
        text.OutlineColor = new Color(0.08f, 0.08f, 0.16f, 0.85f);
        text.OutlineWidth = 2.5f;
        return text;
    }

    /// <summary>Plain dark text for use on light panels.</summary>
    public static Text Body(SceneObject parent, string name, string content, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter)
    {
        // Starts from Label and undoes the outline and white colour. Bold stays on, so callers
        // that want lighter text switch it off on the result.
        Text text = Label(parent, name, content, size, anchor, position, box, align);
        text.Outline = false;
        text.Color = Ink;
        return text;
    }

    public static Image Icon(SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, float size)
    {
        RectTransform rect = Group(parent, name, anchor, position, new Vector2(size, size));
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        // Keeps a sprite that isn't square undistorted inside the square box. With raycasts off,
        // an icon on a button doesn't take the button's clicks.
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A chunky button with a label; <paramref name="onClick"/> is bound to it.</summary>
    public static Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color fill, Action? onClick, float fontSize = 34f)
    {
        RectTransform rect = Group(parent, name, anchor, position, size);
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = PillSprite;
        image.Type = ImageType.Sliced;
        image.Color = fill;
        Button button = rect.SceneObject.AddComponent<Button>();
        // These work as factors on the fill: 1.1 brightens it and 0.78 darkens it, so one pair
        // suits buttons of different colours.
        button.HighlightedColor = new Color(1.1f, 1.1f, 1.1f);
        button.PressedColor = new Color(0.78f, 0.78f, 0.78f);
        // Null leaves the button without a listener, for templates and for handlers whose owner is
        // created later.
        if (onClick is not null)
            button.OnClick.AddListener(onClick);
        // ButtonLabel finds this child by the name "Label", so the two must change together. It
        // covers the whole face, and with raycasts off the click stays with the button.
        Text text = Label(rect.SceneObject, "Label", label, fontSize, Center, Vector2.Zero, size);
        text.RaycastTarget = false;
        return button;
    }

    /// <summary>A round button showing a sprite.</summary>
    public static Button IconButton(SceneObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, float size, Color fill, Action? onClick)
    {
        RectTransform rect = Group(parent, name, anchor, position, new Vector2(size, size));
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = InterfaceSprites.Round;
        image.Color = fill;
        Button button = rect.SceneObject.AddComponent<Button>();
        button.HighlightedColor = new Color(1.1f, 1.1f, 1.1f);
        button.PressedColor = new Color(0.78f, 0.78f, 0.78f);
        if (onClick is not null)
            button.OnClick.AddListener(onClick);
        // The glyph takes 60 percent of the diameter, about 31 on a button of 52, which leaves a
        // rim of the fill colour. There is no "Label" child here, so ButtonLabel doesn't apply to
        // these buttons.
        Image glyph = Icon(rect.SceneObject, "Glyph", sprite, Center, Vector2.Zero, size * 0.6f);
        glyph.Color = Color.White;
        return button;
    }

    /// <summary>
    /// A pair of round arrow buttons <paramref name="width"/> apart (centre to centre), in a group
    /// that can be hidden as one; what they choose sits between them.
    /// </summary>
    public static RectTransform ArrowPair(SceneObject parent, string name, Vector2 anchor, Vector2 position, float width, float size, Action onLeft, Action onRight)
    {
        // Wider than the centre distance by one button, half at either end. For width 300 and size
        // 60 the group is 360 wide, with the arrow centres at 30 and 330, which are 300 apart.
        RectTransform pair = Group(parent, name, anchor, position, new Vector2(width + size, size));
        // Horizontally the pair is centred on its position even with a left or right anchor;
        // vertically it keeps the anchor's edge.
        pair.Pivot = new Vector2(0.5f, anchor.Y);
        var fill = new Color(0.1f, 0.1f, 0.2f, 0.7f);
        Button left = IconButton(pair.SceneObject, "Left", InterfaceSprites.ArrowLeft, new Vector2(0f, 0.5f), new Vector2(size * 0.5f, 0f), size, fill, onLeft);
        // IconButton left the pivot on the outer edge. Centring it makes the half-size offset the
        // position of the button's middle, as the width calculation expects.
        left.RectTransform!.Pivot = Center;
        Button right = IconButton(pair.SceneObject, "Right", InterfaceSprites.ArrowRight, new Vector2(1f, 0.5f), new Vector2(-size * 0.5f, 0f), size, fill, onRight);
        right.RectTransform!.Pivot = Center;
        // With the focus on either arrow, left and right step the chooser, as its arrows read.
        foreach (Button arrow in new[] { left, right })
        {
            // Both arrows get both actions, so left and right keep stepping the chooser instead of
            // moving the focus across to the other arrow.
            arrow.OnNavigateLeft = onLeft;
            arrow.OnNavigateRight = onRight;
        }

        return pair;
    }

    /// <summary>A small caption above a section of a panel.</summary>
    public static Text Caption(SceneObject parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 box)
    {
        // The font size is fixed at 20 and the text is bold from Body; callers turn that off for
        // longer hints.
        Text text = Body(parent, name, content, 20f, anchor, position, box);
        text.Color = new Color(0.35f, 0.33f, 0.45f);
        return text;
    }

    /// <summary>A one-line text field on a light plate.</summary>
    public static InputField Field(SceneObject parent, string name, string placeholder, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, int characterLimit)
    {
        RectTransform rect = Group(parent, name, anchor, position, size);
        Image plate = rect.SceneObject.AddComponent<Image>();
        plate.Sprite = PillSprite;
        plate.Type = ImageType.Sliced;
        plate.Color = new Color(1f, 1f, 1f, 0.92f);
        InputField field = rect.SceneObject.AddComponent<InputField>();
        field.HighlightedColor = new Color(1f, 0.97f, 0.85f);
        // The text box is 28 narrower than the plate and shifted 6 to the right, so it starts 20
        // from the left edge and ends 8 from the right. The placeholder uses the same box, so
        // typed text begins where the hint stood.
        Text text = Body(rect.SceneObject, "Text", string.Empty, fontSize, Center, new Vector2(6f, 0f), size - new Vector2(28f, 0f), TextAnchor.MiddleLeft);
        // Keeps the entry on one line however long it gets.
        text.Wrap = false;
        Text hint = Body(rect.SceneObject, "Placeholder", placeholder, fontSize, Center, new Vector2(6f, 0f), size - new Vector2(28f, 0f), TextAnchor.MiddleLeft);
        hint.Bold = false;
        hint.Color = new Color(0.45f, 0.45f, 0.5f);
        // Assigned once both texts exist. The placeholder string goes to the field as well as to
        // the hint text, so the two start out equal.
        field.TextComponent = text;
        field.PlaceholderComponent = hint;
        field.Placeholder = placeholder;
        field.CharacterLimit = characterLimit;
        return field;
    }

    /// <summary>
    /// Expects a button made by Button above. The null-forgiving marks don't check anything, so a
    /// button without a "Label" child that has a Text fails here or at the caller's first use.
    /// </summary>
    public static Text ButtonLabel(Button button) => button.SceneObject.Find("Label")!.GetComponent<Text>()!;
}
