using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Tests.App;
using KelvoChase.Game.Shop;

namespace KelvoChase.Game.Tests.Menus;

/// <summary>The whole game headless, with helpers that work the shop through its real buttons.</summary>
internal sealed class ShopFixture : IDisposable
{
    public ShopFixture(RecordingAnalytics? analytics = null)
    {
        Analytics = analytics ?? new RecordingAnalytics();
        Game = new GameFixture(analytics: Analytics);
        // Entered again now the tutorial counts as done, so its blocker is off the menu.
        Game.Manager.SwitchState("Loadout");
        Assert.True(Game.Host.StepUntil(() => Game.Scene.Loadout.shownCharacter is not null, 300));
    }

    public GameFixture Game { get; }

    public RecordingAnalytics Analytics { get; }

    public PlayerData Data => PlayerData.instance;

    /// <summary>The shop's menu while the scene "shop" is loaded.</summary>
    public ShopUI? Shop =>
        SceneManager.GetScene(ShopScene.k_Name)?.RootObjects.Select(o => o.GetComponent<ShopUI>()).FirstOrDefault(s => s is not null);

    public void Dispose() => Game.Dispose();

    /// <summary>Presses the "Shop" button of a screen's canvas and waits for the shop's first tab to fill (or, without <paramref name="waitForRows"/>, for its loads to end).</summary>
    public ShopUI OpenFrom(Canvas screen, bool waitForRows = true)
    {
        Press(ButtonOn(screen.SceneObject, "Shop"));
        if (!waitForRows)
        {
            Assert.True(Game.Host.StepUntil(() => Shop?.openList is not null, 60), "the shop never opened");
            Settle();
            return Shop!;
        }

        Assert.True(Game.Host.StepUntil(() => Shop?.openList is { } list && Rows(list).Count > 0, 60), "the shop never opened");
        return Shop!;
    }

    /// <summary>Presses a tab and waits until its rows stop arriving.</summary>
    public ShopList OpenTab(string label)
    {
        ShopUI shop = Shop!;
        Press(ButtonOn(shop.SceneObject, label + " Tab"));
        Settle();
        return shop.openList!;
    }

    /// <summary>Steps until no row load is outstanding.</summary>
    public void Settle() => Game.Host.StepFrames(40);

    /// <summary>The rows (and headers) of a list, top to bottom.</summary>
    public static List<ShopItemListItem> Rows(ShopList list) =>
        Enumerable.Range(0, list.listRoot!.Transform.ChildCount)
            .Select(i => list.listRoot.Transform.GetChild(i).SceneObject)
            .Where(o => !o.IsBeingDestroyed)
            .Select(o => o.GetComponent<ShopItemListItem>()!)
            .ToList();

    public static ShopItemListItem Row(ShopList list, string name) => Rows(list).Single(r => r.nameText!.Content == name && r.buyButton is not null);

    /// <summary>Brings the row into the list's window and presses its buy button as the pointer would.</summary>
    public void Buy(ShopItemListItem row)
    {
        ScrollRect scroll = row.GetComponentInParent<ScrollRect>()!;
        scroll.ScrollTo(-row.GetComponent<RectTransform>()!.AnchoredPosition.Y - 10f);
        Game.Host.Step();
        Press(row.buyButton!);
    }

    public void Press(Button button) => Assert.True(EventSystem.SimulateClick(button), $"{button.Name} could not be pressed");

    public static Button ButtonOn(SceneObject root, string name) =>
        root.GetComponentsInChildren<Button>().Single(b => b.Name == name);
}
