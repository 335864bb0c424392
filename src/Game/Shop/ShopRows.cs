using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Content.Interface;

namespace KelvoChase.Game.Shop;

/// <summary>
/// The shop's row templates, registered with the asset loader: an item row (picture on a disc
/// with the owned-count badge, name, coin and premium prices, buy button) and the header that
/// names a rider above its accessories. Rows stretch across the list and are as tall as
/// <see cref="k_RowHeight"/> and <see cref="k_HeaderHeight"/>.
/// </summary>
public static class ShopRows
{
    /// <summary>What this keeps for one engine: each engine (each test, each session) fills its own.</summary>
    private sealed class State
    {
        internal SceneObject? Item;
        internal SceneObject? Header;
    }

    private static State S => Engine.Hosting.EngineInstance.Current.Local<State>();

    public const string k_ItemKey = "Shop/ItemRow";
    public const string k_HeaderKey = "Shop/Header";
    public const float k_RowHeight = 100f;
    public const float k_HeaderHeight = 54f;

    public static readonly Color RowFill = Color.FromHex("#fffaf0");
    public static readonly Color PriceInk = Color.FromHex("#1f2433");
    private static readonly Lazy<Sprite> s_Buy = new(() => SpriteShapes.RoundedPanel(26, Color.FromHex("#3fb950"), Color.FromHex("#1f7a34"), 4f));
    private static readonly Lazy<Sprite> s_Owned = new(() => SpriteShapes.RoundedPanel(26, Color.FromHex("#b9b4c7"), Color.FromHex("#8a84a0"), 4f));

    /// <summary>The buy button's picture: a green pill.</summary>
    public static Sprite BuySprite => s_Buy.Value;

    /// <summary>The picture of an owned item's button: a flat grey pill.</summary>
    public static Sprite OwnedSprite => s_Owned.Value;

    public static void Register()
    {
        if (!AssetLoader.IsRegistered(k_ItemKey))
            AssetLoader.Register(k_ItemKey, static () => S.Item ??= BuildItem());
        if (!AssetLoader.IsRegistered(k_HeaderKey))
            AssetLoader.Register(k_HeaderKey, static () => S.Header ??= BuildHeader());
    }

    private static RectTransform RowRoot(SceneObject root, float height)
    {
        root.Layer = Layers.UI;
        RectTransform rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(-16f, height);
        return rect;
    }

    private static SceneObject BuildItem()
    {
        SceneObject root = SceneObject.CreateTemplate("Shop Item Row");
        RowRoot(root, k_RowHeight);
        Image plate = root.AddComponent<Image>();
        plate.Sprite = UiKit.PanelSprite;
        plate.Type = ImageType.Sliced;
        plate.Color = RowFill;
        ShopItemListItem item = root.AddComponent<ShopItemListItem>();
        item.affordableColor = PriceInk;

        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        Image disc = UiKit.Icon(root, "Icon Plate", InterfaceSprites.Disc, left, new Vector2(14f, 0f), 80f);
        disc.Color = Color.FromHex("#e9e2f7");
        Image icon = UiKit.Icon(root, "Icon", null, left, new Vector2(22f, 0f), 64f);
        icon.Color = Color.White;
        item.icon = icon;

        // The owned count, as a badge on the picture's corner (the power-up tab shows it).
        Image badge = UiKit.Panel(root, "Count Badge", left, new Vector2(66f, -24f), new Vector2(44f, 30f), UiKit.Gold);
        badge.RaycastTarget = false;
        Text count = UiKit.Body(badge.SceneObject, "Count", "0", 22f, UiKit.Center, Vector2.Zero, new Vector2(44f, 30f));
        item.countText = count;
        badge.SceneObject.SetActive(false);

        Text name = UiKit.Body(root, "Name", string.Empty, 32f, left, new Vector2(116f, 0f), new Vector2(400f, 48f), TextAnchor.MiddleLeft);
        name.Wrap = false;
        item.nameText = name;

        RectTransform prices = UiKit.Group(root, "Prices", right, new Vector2(-210f, 0f), new Vector2(190f, 84f));
        VerticalStack priceLines = prices.SceneObject.AddComponent<VerticalStack>();
        priceLines.spacing = 38f;
        priceLines.centred = true;
        item.pricetext = PriceLine(prices.SceneObject, "Coin Price", InterfaceSprites.Coin);
        item.premiumText = PriceLine(prices.SceneObject, "Premium Price", InterfaceSprites.Gem);

        Button buy = UiKit.Button(root, "Buy", "Buy", right, new Vector2(-16f, 0f), new Vector2(170f, 64f), Color.White, null, 30f);
        buy.GetComponent<Image>()!.Sprite = BuySprite;
        item.buyButton = buy;
        item.buyButtonSprite = BuySprite;
        item.disabledButtonSprite = OwnedSprite;
        return root;
    }

    /// <summary>A symbol and a price beside it; the price text's parent is the line, shown or hidden as one.</summary>
    private static Text PriceLine(SceneObject parent, string name, Sprite symbol)
    {
        RectTransform line = UiKit.Group(parent, name, UiKit.Center, Vector2.Zero, new Vector2(190f, 36f));
        line.Pivot = UiKit.Center;
        UiKit.Icon(line.SceneObject, "Symbol", symbol, new Vector2(0f, 0.5f), new Vector2(8f, 0f), 32f).Color = Color.White;
        Text price = UiKit.Body(line.SceneObject, "Price", "0", 30f, new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(140f, 36f), TextAnchor.MiddleLeft);
        price.Wrap = false;
        price.Color = PriceInk;
        return price;
    }

    private static SceneObject BuildHeader()
    {
        SceneObject root = SceneObject.CreateTemplate("Shop Header");
        RowRoot(root, k_HeaderHeight);
        ShopItemListItem item = root.AddComponent<ShopItemListItem>();
        Image rule = UiKit.Panel(root, "Rule", new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(0f, 4f), new Color(1f, 1f, 1f, 0.35f));
        rule.RaycastTarget = false;
        RectTransform ruleRect = rule.RectTransform!;
        ruleRect.AnchorMin = new Vector2(0f, 0f);
        ruleRect.AnchorMax = new Vector2(1f, 0f);
        ruleRect.SizeDelta = new Vector2(-24f, 3f);
        Text name = UiKit.Label(root, "Name", string.Empty, 30f, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(600f, 48f), TextAnchor.MiddleLeft);
        name.Color = UiKit.Gold;
        name.Wrap = false;
        item.nameText = name;
        return root;
    }
}
