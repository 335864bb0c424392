using System.Globalization;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.Platform;

namespace KelvoChase.Game.Progress;

/// <summary>
/// The player's coins and premium. Every spend and every grant goes through one call here, which
/// changes the balance, records what was bought or earned, saves the record and reports the
/// analytics events that belong to it (sharing one transaction identifier where there are
/// several), so no screen can take money without saving it or forget to report it. It also
/// keeps what the current run has brought in, so the run's tally can never drift from what
/// the balance was given.
/// </summary>
public sealed class Wallet
{
    public const string k_ConsumableType = "consumable";
    public const string k_NonConsumableType = "non_consumable";

    private readonly PlayerData m_Owner;
    private int m_Coins;
    private int m_Premium;
    private int m_RunCoins;
    private int m_RunPremium;

    internal Wallet(PlayerData owner) => m_Owner = owner;

    public int coins => m_Coins;

    public int premium => m_Premium;

    /// <summary>Coins picked up since the current run began (the results, missions and analytics read it).</summary>
    public int runCoins => m_RunCoins;

    /// <summary>Premium picked up since the current run began, less what continues in the run cost.</summary>
    public int runPremium => m_RunPremium;

    public bool CanAfford(int coinPrice, int premiumPrice) => coinPrice <= m_Coins && premiumPrice <= m_Premium;

    /// <summary>A run begins: its tally starts from nothing. The balance is untouched.</summary>
    public void StartRun()
    {
        m_RunCoins = 0;
        m_RunPremium = 0;
    }

    /// <summary>
    /// A pickup during a run: the balance and the run's tally grow at once (the run's display and
    /// missions read the tally), and the run's takings are saved and reported together at the
    /// results (<see cref="CreditRun"/>).
    /// </summary>
    public void Collect(int coinCount, int premiumCount)
    {
        // A pickup never takes money away; a negative count is a fault in the caller.
        if (coinCount < 0 || premiumCount < 0)
        {
            Log.Error($"A pickup of {coinCount} coins and {premiumCount} premium was refused: a pickup cannot be negative.");
            return;
        }

        m_Coins = Add(m_Coins, coinCount);
        m_Premium = Add(m_Premium, premiumCount);
        m_RunCoins = Add(m_RunCoins, coinCount);
        m_RunPremium = Add(m_RunPremium, premiumCount);
    }

    /// <summary>The results screen: saves the run's takings (and anything paid during the run) and reports what the run brought in.</summary>
    public void CreditRun()
    {
        m_Owner.Save();
        string transactionId = NewTransactionId();
        if (m_RunCoins > 0)
            Analytics.Service.ItemAcquired(AnalyticsCurrency.SOFT, "gameplay", m_RunCoins, "coin", m_Coins, k_ConsumableType, Level, transactionId, null);
        if (m_RunPremium > 0)
            Analytics.Service.ItemAcquired(AnalyticsCurrency.PREMIUM, "gameplay", m_RunPremium, "premium", m_Premium, k_ConsumableType, Level, transactionId, null);
    }

    /// <summary>A reward in premium (a claimed mission): granted, <paramref name="record"/> run, saved and reported.</summary>
    public void ClaimReward(int premiumReward, string context, Action record)
    {
        m_Premium = Add(m_Premium, premiumReward);
        Analytics.Service.ItemAcquired(AnalyticsCurrency.PREMIUM, context, premiumReward, "premium", m_Premium, k_ConsumableType, Level, null, null);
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
            Log.Error($"The purchase of {itemId} for {coinPrice} coins and {premiumPrice} premium was refused: the balance is {m_Coins} coins and {m_Premium} premium.");
            return false;
        }

        m_Coins -= coinPrice;
        m_Premium -= premiumPrice;
        record();
        m_Owner.Save();

        string transactionId = NewTransactionId();
        Analytics.Service.ItemAcquired(AnalyticsCurrency.SOFT, "store", 1, itemId, m_Coins, itemType, Level, transactionId, null);
        if (coinPrice > 0)
            Analytics.Service.ItemSpent(AnalyticsCurrency.SOFT, "store", coinPrice, itemId, m_Coins, itemType, Level, transactionId, null);
        if (premiumPrice > 0)
            Analytics.Service.ItemSpent(AnalyticsCurrency.PREMIUM, "store", premiumPrice, itemId, m_Premium, itemType, Level, transactionId, null);
        return true;
    }

    /// <summary>
    /// Pays premium to go on with a lost run. The payment is saved at once (a run that crashes
    /// after it must not give the premium back) and reported as spent. The run's premium tally
    /// gives up as much of the price as it holds (never going below nothing), so the results
    /// report what the run brought in net of what it cost.
    /// </summary>
    public bool PayForContinue(int premiumPrice)
    {
        if (premiumPrice < 0 || premiumPrice > m_Premium)
        {
            string reason = premiumPrice < 0 ? "a price cannot be negative" : $"the balance is {m_Premium}";
            Log.Error($"A continue for {premiumPrice} premium was refused: {reason}.");
            return false;
        }

        m_Premium -= premiumPrice;
        m_RunPremium -= Math.Min(m_RunPremium, premiumPrice);
        m_Owner.Save();
        Analytics.Service.ItemSpent(AnalyticsCurrency.PREMIUM, "gameplay", premiumPrice, "continue", m_Premium, k_ConsumableType, Level, NewTransactionId(), null);
        return true;
    }

    /// <summary>
    /// The balances as a read save or a copy of the record holds them: set as they are, with
    /// nothing saved or reported. A negative balance (which no save of ours holds) becomes nothing.
    /// </summary>
    internal void Restore(int coinBalance, int premiumBalance)
    {
        if (coinBalance < 0 || premiumBalance < 0)
            Log.Error($"The balances of {coinBalance} coins and {premiumBalance} premium cannot be held; a negative one is kept as 0.");
        m_Coins = Math.Max(coinBalance, 0);
        m_Premium = Math.Max(premiumBalance, 0);
    }

    /// <summary>A grant to a balance: it stops at the top of the range instead of wrapping round to a debt.</summary>
    private static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, 0L, int.MaxValue);

    private string Level => m_Owner.rank.ToString(CultureInfo.InvariantCulture);

    private static string NewTransactionId() => Guid.NewGuid().ToString();
}
