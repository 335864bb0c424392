/*
 * Fills the rider tab with a row for each rider that is for sale. Populate starts the loads
 * without waiting for one to finish before the next; Buy pays through the wallet, whose callback
 * records the rider, and then builds the whole list again.
 */
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.Shop;

/// <summary>The rider tab: every rider of the character catalogue, in its order.</summary>
public class ShopCharacterList : ShopList
{
    public override void Populate()
    {
        ClearRows();
        if (CharacterDatabase.dictionary is not { } riders)
            return;
        foreach (Character c in riders.Values.ToArray())
        {
            if (!IsForSale(c.cost, c.premiumCost))
                continue;
            LoadRow(itemTemplate, "Unable to load character shop list {0}.", itemTemplate?.Key ?? string.Empty, item =>
                SetUpRow(item, c.characterName, c.icon, c.cost, c.premiumCost, () => Buy(c),
                    () => RefreshRow(item, c.cost, c.premiumCost, PlayerData.instance.characters.Contains(c.characterName))));
        }
    }

    public void Buy(Character c)
    {
        PlayerData data = PlayerData.instance;
        if (!data.wallet.Purchase(c.characterName, Wallet.k_NonConsumableType, c.cost, c.premiumCost, () => data.AddCharacter(c.characterName)))
            return;
        Bought(c.characterName);
        // Rebuilds instead of calling Refresh: each new row checks ownership and balances as it is
        // set up.
        Populate();
    }
}
