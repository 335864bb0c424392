/*
 * Builds the mission board screen and the two row templates it is filled from. Build makes sure
 * both templates are registered, assembles the fixed parts of the screen, gives MissionUI its row
 * container and template keys, and returns the board hidden. EntryTemplate and OfferTemplate both
 * start from Slot, so a mission and an offer have the same size and can stand in the same stack.
 * The templates hold placeholder texts and buttons without handlers; their MissionEntry and
 * AdsForMission components receive references to the parts. Icon sprites are painted on first use
 * and shared afterwards.
 */
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Menus;

namespace KelvoChase.Game.Content.Interface;

/// <summary>
/// The mission board pop-up on a canvas of its own: a shaded screen, a card with the title, the
/// three slots and a button to put it away; and the two templates the board instantiates, the
/// mission row and the advertisement offer, registered with the asset service.
/// </summary>
public static class MissionBoard
{
    public const string k_EntryKey = "Interface/Mission Entry";
    public const string k_OfferKey = "Interface/Mission Offer";
    public const int k_SortOrder = 25;

    /// <summary>
    /// The pitch of 124 covers a 112 high row plus a gap of 12, so raise both together if rows grow
    /// taller.
    /// </summary>
    public static readonly Vector2 k_RowSize = new(820f, 112f);
    public const float k_RowSpacing = 124f;

    public static readonly Color k_RowColor = Color.White;
    // A teal dark enough that white text reads on it and it reads as text on a white row.
    public static readonly Color k_CompletedColor = Color.FromHex("#0e7c72");

    private static readonly Color s_Badge = new(0.12f, 0.12f, 0.24f, 0.92f);

    /// <summary>Builds a board (hidden) on a canvas named <paramref name="name"/>; registers the row and offer templates if needed.</summary>
    public static MissionUI Build(string name)
    {
        // Comes first so that both keys are registered before a board carrying references to them
        // exists.
        RegisterTemplates();

        Canvas canvas = UiKit.Canvas(name, k_SortOrder);
        RectTransform root = UiKit.FullScreen(canvas.SceneObject, "Mission Board");
        SceneObject b = root.SceneObject;
        // Added before the Done button is made, because that button binds to this instance's
        // Close.
        MissionUI board = b.AddComponent<MissionUI>();

        // The shade takes every click: the screen under the board waits until it is put away.
        UiKit.Shade(b, "Shade").RaycastTarget = true;
        // The parts are created from back to front: shade, card, header, then the title and gems
        // that lie on it. The header's top edge, 262 + 48 = 310, meets the top of the 620 high
        // card.
        UiKit.Panel(b, "Card", UiKit.Center, new Vector2(0f, 0f), new Vector2(900f, 620f), UiKit.PanelFill);
        Image header = UiKit.Panel(b, "Header", UiKit.Center, new Vector2(0f, 262f), new Vector2(900f, 96f), UiKit.Accent);
        header.RaycastTarget = false;
        Text title = UiKit.Label(b, "Title", "Missions", 54f, UiKit.Center, new Vector2(0f, 266f), new Vector2(600f, 80f));
        title.OutlineColor = UiKit.AccentEdge;
        title.OutlineWidth = 3.5f;
        UiKit.Icon(b, "Title Gem Left", InterfaceSprites.Gem, UiKit.Center, new Vector2(-200f, 266f), 52f);
        UiKit.Icon(b, "Title Gem Right", InterfaceSprites.Gem, UiKit.Center, new Vector2(200f, 266f), 52f);
        UiKit.Caption(b, "Hint", "Complete a mission on the road, then claim its gems here.", UiKit.Center, new Vector2(0f, 190f), new Vector2(800f, 30f)).Bold = false;

        RectTransform place = UiKit.Group(b, "Missions", UiKit.Center, new Vector2(0f, 162f), new Vector2(k_RowSize.X, k_RowSpacing * MissionUI.k_Slots));
        // Group puts the pivot on the centre anchor; moving it to the top edge makes y = 162 the
        // top of the first row, with rows hanging down from there. With three slots the group is 3
        // × 124 = 372 high and ends at -210, just above the Done button's top at -214.
        place.Pivot = UiKit.TopCenter;
        place.SceneObject.AddComponent<VerticalStack>().spacing = k_RowSpacing;
        board.missionPlace = place;
        // The references use the same constants as RegisterTemplates, so a key changed in one
        // place stays in step in the other.
        board.missionEntryTemplate = new AssetReference(k_EntryKey);
        board.addMissionButtonTemplate = new AssetReference(k_OfferKey);

        UiKit.Button(b, "Done", "Done", UiKit.Center, new Vector2(0f, -252f), new Vector2(260f, 76f), UiKit.Calm, board.Close, 34f);
        // Hidden once the parts and references are in place; whoever wants the board seen has to
        // open it.
        b.SetActive(false);
        return board;
    }

    /// <summary>Registers the row and offer templates (again after the registrations were cleared).</summary>
    public static void RegisterTemplates()
    {
        // The keys are checked separately, so repeated calls and further boards reuse what is
        // registered, and a key that was cleared gets a newly built template without touching the
        // other one.
        if (!AssetLoader.IsRegistered(k_EntryKey))
            AssetLoader.RegisterTemplate(k_EntryKey, EntryTemplate());
        if (!AssetLoader.IsRegistered(k_OfferKey))
            AssetLoader.RegisterTemplate(k_OfferKey, OfferTemplate());
    }

    /// <summary>
    /// Common base of both templates: a UI-layer template object of k_RowSize, anchored and pivoted
    /// at the top centre so that a stack can place it downwards from its container's top edge.
    /// </summary>
    private static SceneObject Slot(string name)
    {
        SceneObject slot = SceneObject.CreateTemplate(name);
        slot.Layer = Layers.UI;
        slot.AddComponent<RectTransform>().Place(UiKit.TopCenter, Vector2.Zero, k_RowSize, UiKit.TopCenter);
        return slot;
    }

    /// <summary>
    /// Lays a mission row out in columns. Group uses the anchor as pivot, so offsets count inwards
    /// from the row's edges: the badge covers 14 to 134, the description 150 to 600, and the
    /// progress text 606 to 796 of the 820 wide row.
    /// </summary>
    private static SceneObject EntryTemplate()
    {
        SceneObject row = Slot("Mission Entry");
        MissionEntry entry = row.AddComponent<MissionEntry>();
        // The background starts in k_RowColor too, so a fresh row already looks like a mission
        // that is not completed.
        entry.notCompletedColor = k_RowColor;
        entry.completedColor = k_CompletedColor;

        Image background = UiKit.Panel(row, "Background", UiKit.Center, Vector2.Zero, k_RowSize, k_RowColor);
        background.RaycastTarget = false;
        entry.background = background;

        // The reward: gems on a dark badge at the row's left end.
        Image badge = UiKit.Panel(row, "Reward Badge", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(120f, 84f), s_Badge);
        badge.RaycastTarget = false;
        UiKit.Icon(badge.SceneObject, "Gem", InterfaceSprites.Gem, new Vector2(0f, 0.5f), new Vector2(10f, 0f), 46f);
        entry.rewardText = UiKit.Label(badge.SceneObject, "Reward", "0", 40f, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(56f, 60f));

        Text desc = UiKit.Body(row, "Description", string.Empty, 28f, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(450f, 96f), TextAnchor.MiddleLeft);
        entry.descText = desc;

        Text progress = UiKit.Body(row, "Progress", "0 / 0", 32f, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(190f, 60f), TextAnchor.MiddleRight);
        entry.progressText = progress;

        // Claim covers 612 to 802 and so lies over the progress text. It starts inactive to leave
        // the progress readable, and has no handler here because the button is handed to
        // MissionEntry.
        Button claim = UiKit.Button(row, "Claim", "Claim", new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(190f, 78f), UiKit.Accent, null, 36f);
        entry.claimButton = claim;
        claim.SceneObject.SetActive(false);
        return row;
    }

    /// <summary>
    /// Uses the same text and button columns as EntryTemplate, so an offer lines up with the
    /// mission rows around it.
    /// </summary>
    private static SceneObject OfferTemplate()
    {
        SceneObject slot = Slot("Mission Offer");
        AdsForMission offer = slot.AddComponent<AdsForMission>();

        Image panel = UiKit.Panel(slot, "Offer Panel", UiKit.Center, Vector2.Zero, k_RowSize, new Color(0.23f, 0.53f, 1f, 0.16f));
        panel.RaycastTarget = false;
        // The panel object holds the tinted backing and the plus icon, while the caption and
        // button belong to the slot. Hiding offerPanel therefore leaves those two visible unless
        // they are hidden as well.
        offer.offerPanel = panel.SceneObject;
        UiKit.Icon(panel.SceneObject, "Plus", PlusSprite, new Vector2(0f, 0.5f), new Vector2(40f, 0f), 64f).Color = UiKit.Calm;

        Text caption = UiKit.Body(slot, "New Mission", "Watch a short video for one more mission", 28f, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(450f, 96f), TextAnchor.MiddleLeft);
        caption.Color = UiKit.CalmEdge;
        offer.newMissionText = caption;

        Button watch = UiKit.Button(slot, "Watch", "Watch", new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(190f, 78f), UiKit.Calm, null, 34f);
        // The play icon takes 16 to 56 at the button's left end, so the centred label moves 18 to
        // the right to make room.
        UiKit.ButtonLabel(watch).RectTransform!.AnchoredPosition = new Vector2(18f, 0f);
        UiKit.Icon(watch.SceneObject, "Play", PlaySprite, new Vector2(0f, 0.5f), new Vector2(16f, 0f), 40f).Color = Color.White;
        offer.adsButton = watch;
        return slot;
    }

    /// <summary>
    /// Painting waits for the first read of Value; later reads return the same sprite, so template
    /// rebuilds don't paint it again.
    /// </summary>
    private static readonly Lazy<Sprite> s_Plus = new(PaintPlus);
    private static readonly Lazy<Sprite> s_Play = new(PaintPlay);

    private static Sprite PlusSprite => s_Plus.Value;

    /// <summary>A play triangle, the sign of a video.</summary>
    public static Sprite PlaySprite => s_Play.Value;

    /// <summary>
    /// Both bars are 10 by 40 and centred on 32: one spans x 27 to 37, the other x 12 to 52. The
    /// shapes are white so that the image colour, Calm in the offer, can tint them.
    /// </summary>
    private static Sprite PaintPlus()
    {
        var painter = new SpritePainter("Plus", 64, 64);
        painter.FillCircle(new Vector2(32f, 32f), 30f, new Color(1f, 1f, 1f, 0.25f));
        painter.FillRoundedRect(27, 12, 10, 40, 4f, Color.White);
        painter.FillRoundedRect(12, 27, 40, 10, 4f, Color.White);
        painter.Sprite.MarkChanged();
        return painter.Sprite;
    }

    private static Sprite PaintPlay()
    {
        var painter = new SpritePainter("Play", 64, 64);
        // The tip points right at (54, 32), halfway between the two left corners at y 10 and 54.
        // The points live on the stack and are valid only during this method.
        Span<Vector2> triangle = stackalloc Vector2[] { new(18f, 10f), new(54f, 32f), new(18f, 54f) };
        painter.FillPolygon(triangle, Color.White);
        painter.Sprite.MarkChanged();
        return painter.Sprite;
    }
}
