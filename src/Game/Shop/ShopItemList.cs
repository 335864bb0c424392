/*
 * Makes a row for each power-up kind that has a database entry and can be sold, and lets the
 * player buy the same kind repeatedly. SetUp fills a loaded row and gives it a refresh action; Buy
 * raises the owned count inside the wallet's callback, then runs the refresh actions so counts and
 * prices follow.
 */
using System.Globalization;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Shop;

/// <summary>The power-up tab: one row per kind the power-up catalogue lists, with the number owned.</summary>
public class ShopItemList : ShopList
{
    public static readonly Consumable.ConsumableType[] s_ConsumablesTypes = Enum.GetValues<Consumable.ConsumableType>();

    public override void Populate()
    {
        ClearRows();
        foreach (Consumable.ConsumableType type in s_ConsumablesTypes)
        {
            Consumable? c = ConsumableDatabase.GetConsumbale(type);
            if (c is null || !IsForSale(c.GetPrice(), c.GetPremiumCost()))
                continue;
            LoadRow(itemTemplate, "Unable to load item shop list {0}.", itemTemplate?.Key ?? string.Empty, item => SetUp(item, c));
        }
    }

    private void SetUp(ShopItemListItem item, Consumable c)
    {
        // The item template has its count badge switched off, so the badge, which is the text's
        // parent, is turned on here too.
        item.countText?.SceneObject.SetActive(true);
        item.countText?.Transform.Parent?.SceneObject.SetActive(true);
        SetUpRow(item, c.GetConsumableName(), c.icon, c.GetPrice(), c.GetPremiumCost(), () => Buy(c), () =>
        {
            // Passed as not owned, so only a price above the balance switches the button off.
            RefreshRow(item, c.GetPrice(), c.GetPremiumCost(), owned: false);
            int owned = PlayerData.instance.consumables.GetValueOrDefault(c.GetConsumableType());
            SetText(item.countText, owned.ToString(CultureInfo.InvariantCulture));
        });
    }

    public void Buy(Consumable c)
    {
        PlayerData data = PlayerData.instance;
        Consumable.ConsumableType type = c.GetConsumableType();
        // The count is raised here rather than through PlayerData.Add so the purchase is saved once.
        bool bought = data.wallet.Purchase(c.GetConsumableName(), Wallet.k_ConsumableType, c.GetPrice(), c.GetPremiumCost(), () =>
        {
            // A kind not held yet leaves count at 0, so the first purchase stores 1; a held 3
            // becomes 4.
            data.consumables.TryGetValue(type, out int count);
            data.consumables[type] = count + 1;
        });
        if (!bought)
            return;
        Bought(c.GetConsumableName());
        Refresh();
    }
}
