using KelvoChase.Engine.Assets;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.Shop;

/// <summary>
/// The accessory tab: for each rider that has accessories, a header with the rider's name and
/// then its accessories in order. Rows are loaded one after another, so that order holds
/// whatever the loads' timing; an accessory is owned as "rider:accessory".
/// </summary>
public class ShopAccessoriesList : ShopList
{
    public AssetReference? headerTemplate;

    protected List<Character> m_CharacterList = new();

    public override void Populate()
    {
        ClearRows();
        m_CharacterList.Clear();
        if (CharacterDatabase.dictionary is { } riders)
            m_CharacterList.AddRange(riders.Values.Where(c => c.accessories.Length > 0));

        // No rider has accessories: the list stays empty.
        if (m_CharacterList.Count > 0)
            LoadHeader(0);
    }

    private void LoadHeader(int k)
    {
        Character c = m_CharacterList[k];
        // A missing header ends the list there.
        LoadRow(headerTemplate, "Unable to load header {0}.", headerTemplate?.Key ?? string.Empty, header =>
        {
            SetText(header.nameText, c.characterName);
            LoadAccessory(k, 0);
        });
    }

    private void LoadAccessory(int k, int a)
    {
        Character c = m_CharacterList[k];
        CharacterAccessories accessory = c.accessories[a];
        if (!IsForSale(accessory.cost, accessory.premiumCost))
        {
            Next(k, a);
            return;
        }

        string compoundName = c.characterName + ":" + accessory.accessoryName;
        LoadRow(itemTemplate, "Unable to load shop accessory list {0}.", itemTemplate?.Key ?? string.Empty, item =>
        {
            SetUpRow(item, accessory.accessoryName, accessory.accessoryIcon, accessory.cost, accessory.premiumCost,
                () => Buy(compoundName, accessory.cost, accessory.premiumCost),
                () => RefreshRow(item, accessory.cost, accessory.premiumCost, PlayerData.instance.characterAccessories.Contains(compoundName)));
            Next(k, a);
        }, () => Next(k, a));
    }

    private void Next(int k, int a)
    {
        if (a + 1 < m_CharacterList[k].accessories.Length)
            LoadAccessory(k, a + 1);
        else if (k + 1 < m_CharacterList.Count)
            LoadHeader(k + 1);
    }

    public void Buy(string name, int cost, int premiumCost)
    {
        PlayerData data = PlayerData.instance;
        if (!data.wallet.Purchase(name, Wallet.k_NonConsumableType, cost, premiumCost, () => data.AddAccessory(name)))
            return;
        // The row reads the accessory alone; the record keeps it with its rider.
        Bought(name[(name.IndexOf(':', StringComparison.Ordinal) + 1)..]);
        Refresh();
    }
}
