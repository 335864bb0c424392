using System.Globalization;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.Platform;

namespace KelvoChase.Game.Progress;

/// <summary>
/// The player's coins and premium. Every spend and every grant goes through one call here, which
/// changes the balance, records what was bought or earned, saves the record and reports the
/// analytics events that belong to it (sharing one transaction identifier where there are
/// several), so no screen can take money without saving it or forget to report it.
/// </summary>
public sealed class Wallet
{
    public const string k_ConsumableType = "consumable";
    public const string k_NonConsumableType = "non_consumable";

    private readonly PlayerData m_Owner;

    internal Wallet(PlayerData owner) => m_Owner = owner;

    public int coins => m_Owner.coins;

    public int premium => m_Owner.premium;

    public bool CanAfford(int coinPrice, int premiumPrice) => coinPrice <= m_Owner.coins && premiumPrice <= m_Owner.premium;

    /// <summary>
    /// A pickup during a run: the balance grows at once (the run's display and missions read it),
    /// and the run's takings are saved and reported together at the results (<see cref="CreditRun"/>).
    /// </summary>
    public void Collect(int coinCount, int premiumCount)
    {
        m_Owner.coins = Add(m_Owner.coins, coinCount);
        m_Owner.premium = Add(m_Owner.premium, premiumCount);
    }

    /// <summary>The results screen: saves the run's takings (and anything paid during the run) and reports what the run brought in.</summary>
    public void CreditRun(int runCoins, int runPremium)
    {
        m_Owner.Save();
        string transactionId = NewTransactionId();
        if (runCoins > 0)
            Analytics.Service.ItemAcquired(AnalyticsCurrency.SOFT, "gameplay", runCoins, "coin", m_Owner.coins, k_ConsumableType, Level, transactionId, null);
        if (runPremium > 0)
            Analytics.Service.ItemAcquired(AnalyticsCurrency.PREMIUM, "gameplay", runPremium, "premium", m_Owner.premium, k_ConsumableType, Level, transactionId, null);
    }

    /// <summary>A reward in premium (a claimed mission): granted, <paramref name="record"/> run, saved and reported.</summary>
    public void ClaimReward(int premiumReward, string context, Action record)
    {
        m_Owner.premium = Add(m_Owner.premium, premiumReward);
        Analytics.Service.ItemAcquired(AnalyticsCurrency.PREMIUM, context, premiumReward, "premium", m_Owner.premium, k_ConsumableType, Level, null, null);
        record();
        m_Owner.Save();
    }

    /// <summary>
    /// Buys one item from the store: both prices are taken, <paramref name="record"/> adds the item
    /// to the record, the record is saved, and the item-acquired event is reported with an
    /// item-spent event for each currency paid. A purchase the balance cannot cover is refused.
    /// </summary>
    public bool Purchase(string itemId, string itemType, int coinPrice, int premiumPrice, Action record)
    {
        if (coinPrice < 0 || premiumPrice < 0 || !CanAfford(coinPrice, premiumPrice))
        {
            Log.Error($"The purchase of {itemId} for {coinPrice} coins and {premiumPrice} premium was refused: the balance is {m_Owner.coins} coins and {m_Owner.premium} premium.");
            return false;
        }

        m_Owner.coins -= coinPrice;
        m_Owner.premium -= premiumPrice;
        record();
        m_Owner.Save();

        string transactionId = NewTransactionId();
        Analytics.Service.ItemAcquired(AnalyticsCurrency.SOFT, "store", 1, itemId, m_Owner.coins, itemType, Level, transactionId, null);
        if (coinPrice > 0)
            Analytics.Service.ItemSpent(AnalyticsCurrency.SOFT, "store", coinPrice, itemId, m_Owner.coins, itemType, Level, transactionId, null);
        if (premiumPrice > 0)
            Analytics.Service.ItemSpent(AnalyticsCurrency.PREMIUM, "store", premiumPrice, itemId, m_Owner.premium, itemType, Level, transactionId, null);
        return true;
    }

    /// <summary>
    /// Pays premium to go on with a lost run. The payment is saved at once (a run that crashes
    /// after it must not give the premium back) and reported as spent.
    /// </summary>
    public bool PayForContinue(int premiumPrice)
    {
        if (premiumPrice > m_Owner.premium)
        {
            Log.Error($"A continue for {premiumPrice} premium was refused: the balance is {m_Owner.premium}.");
            return false;
        }

        m_Owner.premium -= premiumPrice;
        m_Owner.Save();
        Analytics.Service.ItemSpent(AnalyticsCurrency.PREMIUM, "gameplay", premiumPrice, "continue", m_Owner.premium, k_ConsumableType, Level, NewTransactionId(), null);
        return true;
    }

    /// <summary>A grant to a balance: it stops at the top of the range instead of wrapping round to a debt.</summary>
    private static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, 0L, int.MaxValue);

    private string Level => m_Owner.rank.ToString(CultureInfo.InvariantCulture);

    private static string NewTransactionId() => Guid.NewGuid().ToString();
}
