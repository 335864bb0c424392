/*
 * Builds the shop's whole object tree in code and hands the parts to a ShopUI component on the
 * canvas. Build lays down the backdrop, title and balances, then creates four hidden lists inside
 * one panel, and only then the tabs, which need those lists. Rows are not made here: each list
 * gets a template key and a root, and loads its rows under that root when it is populated. The
 * keys must be registered with ShopRows.Register before that, as ShopScene does ahead of calling
 * Build.
 */
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Audio;
using KelvoChase.Game.Content.Sounds;
using KelvoChase.Game.Content.Interface;

namespace KelvoChase.Game.Shop;

/// <summary>
/// The shop over whatever screen opened it: a title, the coin and gem balances, four tabs with
/// the open one marked, the open tab's rows in a scrolling window, and the close button.
/// </summary>
public static class ShopScreen
{
    public const int k_SortOrder = 40;

    private static readonly Color s_Backdrop = Color.FromHex("#211a3f");
    private static readonly Color s_Band = Color.FromHex("#2d2456");
    private static readonly Color s_ListFill = new(0.07f, 0.05f, 0.16f, 0.55f);
    private static readonly Color s_Tab = Color.FromHex("#5b4f99");
    private static readonly Color s_Strip = new(0.08f, 0.08f, 0.16f, 0.55f);

    public static ShopUI Build(Action? closed = null)
    {
        Canvas canvas = UiKit.Canvas("Shop Display", k_SortOrder);
        SceneObject ui = canvas.SceneObject;
        ShopUI shop = ui.AddComponent<ShopUI>();
        // May be null when the screen underneath has nothing to do on closing.
        shop.closed = closed;
        shop.consumableDatabase = Content.Powerups.PowerupContent.Database;

        Backdrop(ui);
        Title(ui);
        Balances(ui, shop);
        UiKit.Button(ui, "Close", "Close", UiKit.TopRight, new Vector2(-24f, -24f), new Vector2(150f, 64f), UiKit.Accent, shop.CloseScene, 30f);

        Image panel = UiKit.Panel(ui, "List Panel", UiKit.Center, new Vector2(0f, -84f), new Vector2(1060f, 488f), s_ListFill);
        // With the pivot at its middle, the panel's centre lies 84 below the screen's centre, so
        // its 488 of height run from 160 above that centre to 328 below it.
        panel.RectTransform!.Pivot = UiKit.Center;
        SceneObject p = panel.SceneObject;
        shop.itemList = List<ShopItemList>(p, "Power-ups List");
        shop.characterList = List<ShopCharacterList>(p, "Riders List");
        shop.accessoriesList = List<ShopAccessoriesList>(p, "Accessories List");
        // Only this list needs a second template. Without it the first header load would log a
        // warning and end the chain, leaving the accessory tab empty.
        shop.accessoriesList.headerTemplate = new AssetReference(ShopRows.k_HeaderKey);
        shop.themeList = List<ShopThemeList>(p, "Themes List");

        // Has to follow the four List calls: Tabs copies the list references out of the shop, and
        // would store nulls if it ran earlier.
        Tabs(ui, shop);

        // The store has no cheat for coins; the button stays, switched off.
        Button cheat = UiKit.Button(ui, "Cheat", "+", UiKit.BottomLeft, new Vector2(-200f, -200f), new Vector2(10f, 10f), Color.Clear, shop.CheatCoin, 10f);
        shop.cheatButton = cheat;
        cheat.SceneObject.SetActive(false);

        // What was bought, named for a moment over the foot of the list.
        Image note = UiKit.Panel(ui, "Purchase Note", UiKit.BottomCenter, new Vector2(0f, 48f), new Vector2(560f, 60f), new Color(0.08f, 0.06f, 0.16f, 0.92f));
        note.RaycastTarget = false;
        shop.purchaseNote = UiKit.Label(note.SceneObject, "Text", string.Empty, 30f, UiKit.Center, Vector2.Zero, new Vector2(540f, 56f));
        shop.purchaseNote.Color = UiKit.Gold;
        // The text is a child of this panel, so switching the panel off hides both.
        note.SceneObject.SetActive(false);

        AudioSource source = ui.AddComponent<AudioSource>();
        source.OutputGroup = AudioRouting.SFXGroup;
        shop.purchaseSource = source;
        shop.purchaseSound = SoundLibrary.Premium;
        return shop;
    }

    private static void Backdrop(SceneObject ui)
    {
        // The shade takes every click so nothing of the screen under the shop can be pressed.
        Image back = UiKit.Shade(ui, "Backdrop");
        back.Color = s_Backdrop;
        back.RaycastTarget = true;
        Image band = UiKit.Panel(ui, "Band", UiKit.TopCenter, new Vector2(0f, 40f), new Vector2(0f, 240f), s_Band);
        band.RaycastTarget = false;
        // Anchoring to both top corners makes the width follow the parent. SizeDelta then adds to
        // that width, so the band is 40 wider than the screen and 240 tall, replacing the zero
        // width passed above.
        band.RectTransform!.AnchorMin = new Vector2(0f, 1f);
        band.RectTransform.AnchorMax = new Vector2(1f, 1f);
        band.RectTransform.SizeDelta = new Vector2(40f, 240f);

        // Soft lights in the background, as behind a shop window.
        (Vector2 at, float size, Color color)[] lights =
        {
            (new Vector2(0.08f, 0.2f), 300f, new Color(0.98f, 0.55f, 0.14f, 0.10f)),
            (new Vector2(0.92f, 0.32f), 380f, new Color(0.69f, 0.29f, 0.93f, 0.12f)),
            (new Vector2(0.55f, 0.05f), 260f, new Color(0.23f, 0.53f, 1f, 0.10f)),
        };
        foreach ((Vector2 at, float size, Color color) in lights)
        {
            Image light = UiKit.Icon(ui, "Light", InterfaceSprites.Disc, at, Vector2.Zero, size);
            // A centred pivot makes the anchor fractions name the middle of the disc: (0.08, 0.2)
            // is 8% across and 20% up, at any screen size.
            light.RectTransform!.Pivot = UiKit.Center;
            light.Color = color;
        }
    }

    private static void Title(SceneObject ui)
    {
        UiKit.Icon(ui, "Title Icon", InterfaceSprites.Coin, UiKit.TopLeft, new Vector2(34f, -26f), 58f).Color = Color.White;
        Text title = UiKit.Label(ui, "Title", "Shop", 62f, UiKit.TopLeft, new Vector2(104f, -18f), new Vector2(260f, 74f), TextAnchor.MiddleLeft);
        title.Color = UiKit.Gold;
        title.OutlineWidth = 4f;
        Text hint = UiKit.Label(ui, "Subtitle", "spend your coins and gems", 22f, UiKit.TopLeft, new Vector2(108f, -86f), new Vector2(360f, 28f), TextAnchor.MiddleLeft);
        hint.Bold = false;
        hint.Color = new Color(0.85f, 0.82f, 0.95f);
    }

    private static void Balances(SceneObject ui, ShopUI shop)
    {
        // Everything here is measured leftwards from the top right corner, in line with the close
        // button. That button covers 24 to 174, the gem plate 192 to 412 and the coin plate 432 to
        // 662, so widening one means moving all that lies to its left.
        UiKit.Panel(ui, "Coin Plate", UiKit.TopRight, new Vector2(-432f, -26f), new Vector2(230f, 60f), s_Strip).RaycastTarget = false;
        UiKit.Icon(ui, "Coin Icon", InterfaceSprites.Coin, UiKit.TopRight, new Vector2(-606f, -31f), 50f).Color = Color.White;
        shop.coinCounter = UiKit.Label(ui, "Coins", "0", 34f, UiKit.TopRight, new Vector2(-440f, -30f), new Vector2(160f, 52f), TextAnchor.MiddleLeft);
        // Keeps a long amount on one line instead of breaking it inside the plate.
        shop.coinCounter.Wrap = false;

        UiKit.Panel(ui, "Gem Plate", UiKit.TopRight, new Vector2(-192f, -26f), new Vector2(220f, 60f), s_Strip).RaycastTarget = false;
        UiKit.Icon(ui, "Gem Icon", InterfaceSprites.Gem, UiKit.TopRight, new Vector2(-358f, -31f), 50f).Color = Color.White;
        shop.premiumCounter = UiKit.Label(ui, "Premium", "0", 34f, UiKit.TopRight, new Vector2(-200f, -30f), new Vector2(150f, 52f), TextAnchor.MiddleLeft);
        shop.premiumCounter.Wrap = false;
    }

    private static void Tabs(SceneObject ui, ShopUI shop)
    {
        (string label, Action open, ShopList list)[] tabs =
        {
            ("Power-ups", shop.OpenItemList, shop.itemList!),
            ("Riders", shop.OpenCharacterList, shop.characterList!),
            ("Accessories", shop.OpenAccessoriesList, shop.accessoriesList!),
            ("Themes", shop.OpenThemeList, shop.themeList!),
        };
        const float width = 250f, step = 264f;
        var made = new (Button, ShopList)[tabs.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            // Centres the row of tabs on the screen: with four tabs, x is -396, -132, 132 and 396.
            // The step exceeds the width by 14, which is the gap between neighbours, and the outer
            // edges at 521 either side stay within the list panel's 530.
            float x = (i - (tabs.Length - 1) * 0.5f) * step;
            Button tab = UiKit.Button(ui, tabs[i].label + " Tab", tabs[i].label, UiKit.TopCenter, new Vector2(x, -124f), new Vector2(width, 60f), s_Tab, tabs[i].open, 28f);
            Image marker = UiKit.Panel(tab.SceneObject, "Marker", UiKit.BottomCenter, new Vector2(0f, -14f), new Vector2(120f, 8f), UiKit.Gold);
            marker.RaycastTarget = false;
            // Each marker starts hidden, so no tab looks open until the shop opens one.
            marker.SceneObject.SetActive(false);
            made[i] = (tab, tabs[i].list);
        }

        // Pairs each button with its list, in the order shown.
        shop.tabs = made;
        shop.tabColor = s_Tab;
        shop.openTabColor = UiKit.Accent;
    }

    /// <summary>A tab's list: a window that scrolls (wheel and drag) over the column of rows, with its scroll bar.</summary>
    private static T List<T>(SceneObject panel, string name) where T : ShopList, new()
    {
        RectTransform holder = UiKit.FullScreen(panel, name);
        T list = holder.SceneObject.AddComponent<T>();
        // The four lists share one row template; what differs is how each fills the row.
        list.itemTemplate = new AssetReference(ShopRows.k_ItemKey);

        RectTransform view = UiKit.FullScreen(holder.SceneObject, "Viewport");
        // Shrinks the window inside the 1060 by 488 panel to 1000 by 468, and the shift of 14 to
        // the left leaves 44 free on the right. The scroll track takes 18 to 32 of that, so rows
        // do not run under it.
        view.SizeDelta = new Vector2(-60f, -20f);
        view.AnchoredPosition = new Vector2(-14f, 0f);
        // Clear, yet it catches the pointer between rows so a drag anywhere in the window scrolls.
        view.SceneObject.AddComponent<Image>().Color = Color.Clear;
        // Cuts off rows that scroll beyond the window, which would otherwise show over the tabs
        // and the panel's edge.
        view.SceneObject.AddComponent<RectMask>();
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();

        RectTransform content = UiKit.Element(view.SceneObject, "Rows");
        // Fixed to the window's top edge with the pivot at the top, so the column grows downwards
        // and the first row stays in place as more arrive. It takes the window's full width and
        // starts with no height, having no rows yet.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 0f);
        content.SceneObject.AddComponent<RowStack>();
        scroll.Content = content;
        // ClearRows releases every child of this root, so nothing but rows may be placed under it.
        list.listRoot = content;

        // Belongs to the holder, not the viewport or the rows: there it is neither masked,
        // scrolled nor cleared with the list, yet it is hidden together with its tab.
        Image track = UiKit.Panel(holder.SceneObject, "Scroll Track", new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(14f, 440f), new Color(1f, 1f, 1f, 0.12f));
        track.RectTransform!.Pivot = new Vector2(1f, 0.5f);
        track.RaycastTarget = false;
        Image thumb = UiKit.Panel(track.SceneObject, "Thumb", UiKit.TopCenter, Vector2.Zero, new Vector2(14f, 80f), new Color(1f, 0.82f, 0.25f, 0.9f));
        thumb.RaycastTarget = false;
        scroll.Handle = thumb.RectTransform;

        // Starts hidden; ShopList.Open switches this object on and Close switches it off, while
        // Prepare can fill the rows without showing them.
        holder.SceneObject.SetActive(false);
        return list;
    }
}
