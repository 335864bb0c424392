using System.Globalization;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.Shop;

/// <summary>
/// A tab of the shop: rows made from <see cref="itemTemplate"/> by the asset loading service
/// under <see cref="listRoot"/>, each able to re-check itself against the balances. Every tab is
/// built, hidden, as the shop opens (<see cref="Prepare"/>), so that pressing a tab only shows
/// it: its rows then check the balances again, which a purchase in another tab may have
/// lowered. A load that completes after the list was rebuilt belongs to an older list and is
/// given back unused.
/// </summary>
public abstract class ShopList : Component
{
    public AssetReference? itemTemplate;
    public RectTransform? listRoot;

    protected Action? m_RefreshCallback;

    private int m_Generation;
    private bool m_Built;

    /// <summary>How many refresh actions the list holds (one per row made since it was last emptied).</summary>
    public int refreshActionCount => m_RefreshCallback?.GetInvocationList().Length ?? 0;

    /// <summary>Shows the tab: built now if it was not yet, its rows checked against the balances if it was.</summary>
    public void Open()
    {
        if (m_Built)
            Refresh();
        else
            Prepare();
        SceneObject.SetActive(true);
    }

    /// <summary>Builds the tab's rows without showing it.</summary>
    public void Prepare()
    {
        m_Built = true;
        Populate();
    }

    /// <summary>Hides the tab; its rows stay, for the next time it is shown.</summary>
    public void Close() => SceneObject.SetActive(false);

    public void Refresh() => m_RefreshCallback?.Invoke();

    public abstract void Populate();

    /// <summary>Empties the refresh actions and gives back every row under <see cref="listRoot"/>; loads still on their way are dropped when they arrive.</summary>
    protected void ClearRows()
    {
        m_RefreshCallback = null;
        m_Generation++;
        if (listRoot is null)
            return;
        Transform root = listRoot.Transform;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            SceneObject row = root.GetChild(i).SceneObject;
            // Detached at once so the rows made next are the only children.
            row.Transform.SetParent(null, worldPositionStays: false);
            AssetLoader.ReleaseInstance(row);
        }
    }

    /// <summary>
    /// Asks for a copy of <paramref name="template"/> under <see cref="listRoot"/>; when it arrives
    /// for this same build of the list, <paramref name="setUp"/> fills it in. A load without a
    /// result is logged with <paramref name="warning"/> and <paramref name="onMissing"/> runs.
    /// </summary>
    protected void LoadRow(AssetReference? template, string warning, string warningName, Action<ShopItemListItem> setUp, Action? onMissing = null)
    {
        int generation = m_Generation;
        if (template is null || listRoot is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, warning, warningName));
            onMissing?.Invoke();
            return;
        }

        AssetRequest<SceneObject> op = AssetLoader.InstantiateAsync(template, parent: listRoot.Transform);
        op.Completed += _ =>
        {
            if (generation != m_Generation || IsDestroyed)
            {
                if (op.Result is not null)
                    AssetLoader.ReleaseInstance(op.Result);
                return;
            }

            ShopItemListItem? item = op.Result?.GetComponent<ShopItemListItem>();
            if (item is null)
            {
                if (op.Result is not null)
                    AssetLoader.ReleaseInstance(op.Result);
                Log.Warning(string.Format(CultureInfo.InvariantCulture, warning, warningName));
                onMissing?.Invoke();
                return;
            }

            setUp(item);
        };
    }

    /// <summary>Fills a row's name, picture and prices, binds its buy button and keeps its refresh action; the row is checked once now.</summary>
    protected void SetUpRow(ShopItemListItem item, string name, Sprite? icon, int cost, int premiumCost, Action buy, Action refresh)
    {
        SetText(item.nameText, name);
        SetText(item.pricetext, cost.ToString("N0", CultureInfo.InvariantCulture));
        if (item.icon is not null)
            item.icon.Sprite = icon;
        if (item.buyImage is { } picture)
            picture.Sprite = item.buyButtonSprite;

        bool hasPremium = premiumCost >= 1;
        item.premiumGroup?.SetActive(hasPremium);
        if (hasPremium)
            SetText(item.premiumText, premiumCost.ToString("N0", CultureInfo.InvariantCulture));

        // A premium-only item shows no "0" coins beside its premium price.
        item.pricetext?.Transform.Parent?.SceneObject.SetActive(cost > 0 || !hasPremium);

        // Nothing to pay: the price says so, without a coin, and the button gets rather than buys.
        bool free = cost == 0 && !hasPremium;
        if (free)
            SetText(item.pricetext, "Free");
        item.pricetext?.Transform.Parent?.Find("Symbol")?.SceneObject.SetActive(!free);
        SetText(item.buyLabel, free ? "Get" : "Buy");

        item.buyButton?.OnClick.AddListener(buy);
        m_RefreshCallback += refresh;
        refresh();
    }

    /// <summary>
    /// Checks a row against the balances: a price above the balance turns red and switches the
    /// buy button off; an owned item's button is switched off, shows the disabled picture and
    /// reads "Owned". Nothing here switches a button back on: in the shop balances only fall.
    /// </summary>
    protected static void RefreshRow(ShopItemListItem item, int cost, int premiumCost, bool owned)
    {
        PlayerData data = PlayerData.instance;
        Paint(item, item.pricetext, cost > data.coins);
        Paint(item, item.premiumText, premiumCost > data.premium);

        if (owned && item.buyButton is not null)
        {
            item.buyButton.Interactable = false;
            if (item.buyImage is { } picture)
                picture.Sprite = item.disabledButtonSprite;
            SetText(item.buyLabel, "Owned");
        }
    }

    /// <summary>Something was bought: the shop around the list gives its feedback.</summary>
    protected void Bought(string name) => GetComponentInParent<ShopUI>()?.OnPurchase(name);

    /// <summary>Whether a catalogue price can be shown and paid (items the catalogue does not sell get no row).</summary>
    protected static bool IsForSale(int cost, int premiumCost) =>
        cost >= 0 && premiumCost >= 0 && cost != CataloguePrice.NotForSale.Cost && premiumCost != CataloguePrice.NotForSale.PremiumCost;

    private static void Paint(ShopItemListItem item, Text? price, bool tooDear)
    {
        if (tooDear && item.buyButton is not null)
            item.buyButton.Interactable = false;
        if (price is not null)
            price.Color = tooDear ? item.unaffordableColor : item.affordableColor;
    }

    protected static void SetText(Text? text, string content)
    {
        if (text is not null)
            text.Content = content;
    }
}
