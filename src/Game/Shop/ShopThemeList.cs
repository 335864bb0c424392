/*
 * Fills the tab with one row per theme for sale and hands each row a callback to Buy, which goes
 * through the wallet and then rebuilds the rows.
 */
using KelvoChase.Game.Progress;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Shop;

/// <summary>The theme tab: every theme of the theme catalogue, in its order.</summary>
public class ShopThemeList : ShopList
{
    public override void Populate()
    {
        ClearRows();
        // With no catalogue loaded the tab stays empty, since the old rows are already cleared.
        if (ThemeDatabase.dictionnary is not { } themes)
            return;
        foreach (ThemeData t in themes.Values.ToArray())
        {
            if (!IsForSale(t.cost, t.premiumCost))
                continue;
            // Ownership is looked up inside the refresh callback, so each refresh sees the
            // player's current themes.
            LoadRow(itemTemplate, "Unable to load theme shop list {0}.", itemTemplate?.Key ?? string.Empty, item =>
                SetUpRow(item, t.themeName, t.themeIcon, t.cost, t.premiumCost, () => Buy(t),
                    () => RefreshRow(item, t.cost, t.premiumCost, PlayerData.instance.themes.Contains(t.themeName))));
        }
    }

    public void Buy(ThemeData t)
    {
        PlayerData data = PlayerData.instance;
        if (!data.wallet.Purchase(t.themeName, Wallet.k_NonConsumableType, t.cost, t.premiumCost, () => data.AddTheme(t.themeName)))
            return;
        Bought(t.themeName);
        Populate();
    }
}
