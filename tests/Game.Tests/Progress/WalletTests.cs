/*
 * Checks the wallet from three sides: the balance in memory, the save on disk and the events sent
 * to analytics. The constructor gives each test case new player data and an empty event list, and
 * the cases then set a balance and call the wallet or the player data. Saved reads the file back,
 * so a change that was made but not written is noticed, and EventsNamed picks out the recorded
 * events by name. The tables cover prices in one or both currencies, refusals, and the run tally,
 * which is kept apart from the balance.
 */
using KelvoChase.Game.Platform;
using KelvoChase.Game.Progress;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Progress;

/// <summary>Every way money moves: what the balance becomes, what is saved, and what analytics hears.</summary>
public sealed class WalletTests : SaveFolderFixture
{
    /// <summary>
    /// xUnit builds a new instance for each case, so this runs before every table row. Clearing
    /// comes after Create, so nothing reported during creation can be counted by a test.
    /// </summary>
    public WalletTests()
    {
        PlayerData.Create();
        Recorded.Events.Clear();
    }

    /// <summary>
    /// Goes to the file and not to Data. The status is asserted first, so the return is reached
    /// only when the read succeeded.
    /// </summary>
    private PlayerData Saved()
    {
        Assert.Equal(SaveReadStatus.OK, SaveFile.TryReadFile(SavePath, out PlayerData? data).status);
        return data!;
    }

    /// <summary>
    /// Keeps the order in which events were reported, which the currency comparisons below depend
    /// on.
    /// </summary>
    private List<Dictionary<string, object?>> EventsNamed(string name) =>
        Recorded.Events.Where(e => e.Name == name).Select(e => e.Fields).ToList();

    /// <summary>
    /// A purchase is all or nothing. With 800 coins and 3 premium, prices of 750 and 2 leave 50 and
    /// 1; with only 1 premium neither currency is touched, though the coins would suffice. A zero
    /// price reports no spending, so a free item is acquired without an item_spent event.
    /// </summary>
    public static TheoryData<int, int, int, int, bool, string[]> Purchases => new()
    {
        // coins, premium, coin price, premium price, bought, the item-spent currencies reported
        { 100, 0, 100, 0, true, new[] { "SOFT" } },
        { 99, 0, 100, 0, false, Array.Empty<string>() },
        { 0, 5, 0, 5, true, new[] { "PREMIUM" } },
        { 0, 4, 0, 5, false, Array.Empty<string>() },
        { 800, 3, 750, 2, true, new[] { "SOFT", "PREMIUM" } },
        { 800, 1, 750, 2, false, Array.Empty<string>() },
        { 0, 0, 0, 0, true, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_takes_both_prices_records_the_item_saves_and_reports_one_transaction(
        int coins, int premium, int coinPrice, int premiumPrice, bool bought, string[] spent)
    {
        Data.SetBalance(coins: coins, premium: premium);

        // The item is handed over by the callback, so checking the character list afterwards also
        // shows that a refused purchase never ran it.
        bool result = Data.wallet.Purchase("Juno Vex", Wallet.k_NonConsumableType, coinPrice, premiumPrice, () => Data.AddCharacter("Juno Vex"));

        Assert.Equal(bought, result);
        Assert.Equal(bought ? coins - coinPrice : coins, Data.coins);
        Assert.Equal(bought ? premium - premiumPrice : premium, Data.premium);
        Assert.Equal(bought, Data.characters.Contains("Juno Vex"));
        if (!bought)
        {
            Assert.Empty(Recorded.Events);
            return;
        }

        PlayerData saved = Saved();
        Assert.Equal(Data.coins, saved.coins);
        Assert.Equal(Data.premium, saved.premium);
        Assert.Contains("Juno Vex", saved.characters);

        var acquired = Assert.Single(EventsNamed("item_acquired"));
        Assert.Equal("store", acquired["context"]);
        Assert.Equal(1, acquired["amount"]);
        Assert.Equal("Juno Vex", acquired["item_id"]);
        Assert.Equal("non_consumable", acquired["item_type"]);
        var spentEvents = EventsNamed("item_spent");
        // Currencies are recorded as boxed enum values, so their names are compared, in order:
        // coins before premium.
        Assert.Equal(spent, spentEvents.Select(e => e["currency"]!.ToString()).ToArray());
        foreach (var e in spentEvents)
        {
            Assert.Equal(acquired["transaction_id"], e["transaction_id"]);
            bool soft = e["currency"] is AnalyticsCurrency.SOFT;
            Assert.Equal(soft ? coinPrice : premiumPrice, e["amount"]);
            // Each event carries the balance left after the whole purchase, in its own currency.
            Assert.Equal(soft ? Data.coins : Data.premium, e["balance"]);
        }
    }

    [Fact]
    public void A_continue_for_premium_is_saved_at_once_and_reported_as_spent()
    {
        Data.SetBalance(premium: 5);
        Data.Save();

        Assert.True(Data.wallet.PayForContinue(3));

        Assert.Equal(2, Saved().premium);
        var spent = Assert.Single(EventsNamed("item_spent"));
        Assert.Equal(AnalyticsCurrency.PREMIUM, spent["currency"]);
        Assert.Equal(3, spent["amount"]);
        Assert.Equal(2, spent["balance"]);
        Assert.NotNull(spent["transaction_id"]);

        // The second continue costs 3 with only 2 left. It must return false, leave the balance
        // alone and add no event, so the count stays at one.
        Assert.False(Data.wallet.PayForContinue(3));
        Assert.Equal(2, Data.premium);
        Assert.Single(EventsNamed("item_spent"));
    }

    /// <summary>
    /// The tally stops at zero while the balance pays in full: one gem and a continue give 1 - 3,
    /// held at 0, but 5 + 1 - 3 = 3 in the balance. Four gems and a continue leave 4 - 3 = 1 in the
    /// tally and 9 - 3 = 6 in the balance. A second continue with 2 premium is refused, and a new
    /// start clears the tally but not the balance.
    /// </summary>
    public static TheoryData<string, int, int, int, int> RunTallies => new()
    {
        // what happens from the run's start (the balance begins at 100 coins and 5 premium),
        // then the run's coins and premium, then the balance's coins and premium
        { "coin coin gem", 2, 1, 102, 6 },
        { "gem continue", 0, 0, 100, 3 },
        { "gem gem gem gem continue", 0, 1, 100, 6 },
        { "continue continue", 0, 0, 100, 2 },
        { "coin gem start coin", 1, 0, 102, 6 },
        { "negative coin", 1, 0, 101, 5 },
    };

    [Theory]
    [MemberData(nameof(RunTallies))]
    public void The_runs_tally_is_what_the_wallet_collected_since_the_run_began_less_what_continues_cost(
        string steps, int runCoins, int runPremium, int coins, int premium)
    {
        Data.SetBalance(coins: 100, premium: 5);
        Data.wallet.StartRun();
        // The result of PayForContinue is ignored on purpose of the table: a refused step simply
        // changes nothing. A misspelt step throws, so it cannot pass as a step without effect.
        foreach (string step in steps.Split(' '))
        {
            switch (step)
            {
                case "coin": Data.wallet.Collect(1, 0); break;
                case "gem": Data.wallet.Collect(0, 1); break;
                case "continue": Data.wallet.PayForContinue(3); break;
                case "start": Data.wallet.StartRun(); break;
                case "negative": Data.wallet.Collect(-5, -1); break;
                default: throw new ArgumentException($"No step is called {step}.", nameof(steps));
            }
        }

        Assert.Equal((runCoins, runPremium), (Data.wallet.runCoins, Data.wallet.runPremium));
        Assert.Equal((coins, premium), (Data.coins, Data.premium));
    }

    [Theory]
    [InlineData(12, 3, new[] { "SOFT", "PREMIUM" })]
    [InlineData(12, 0, new[] { "SOFT" })]
    [InlineData(0, 0, new string[0])]
    public void A_runs_takings_are_saved_and_reported_under_one_transaction(int runCoins, int runPremium, string[] reported)
    {
        Data.wallet.Collect(runCoins, runPremium);
        Assert.Equal(0, Saved().coins); // a pickup is in the balance at once but saved with the results

        Data.wallet.CreditRun();

        Assert.Equal(runCoins, Saved().coins);
        Assert.Equal(runPremium, Saved().premium);
        var acquired = EventsNamed("item_acquired");
        Assert.Equal(reported, acquired.Select(e => e["currency"]!.ToString()).ToArray());
        Assert.All(acquired, e => Assert.Equal("gameplay", e["context"]));
        // At most one, not exactly one, because a run that collected nothing reports no events and
        // so has no transaction.
        Assert.True(acquired.Select(e => e["transaction_id"]).Distinct().Count() <= 1);
    }

    /// <summary>
    /// Setting progress to max makes the mission claimable. The premium is noted beforehand because
    /// the reward depends on which mission was drawn. The count of two shows that a replacement
    /// took the claimed mission's place.
    /// </summary>
    [Fact]
    public void A_claimed_mission_pays_its_reward_draws_a_new_mission_and_saves()
    {
        MissionBase claimed = Data.missions[0];
        claimed.progress = claimed.max;
        int premium = Data.premium;

        Data.ClaimMission(claimed);

        Assert.Equal(premium + claimed.reward, Data.premium);
        Assert.Equal(2, Data.missions.Count);
        Assert.DoesNotContain(claimed, Data.missions);
        Assert.Equal(premium + claimed.reward, Saved().premium);
        var acquired = Assert.Single(EventsNamed("item_acquired"));
        Assert.Equal("mission", acquired["context"]);
        Assert.Equal(claimed.reward, acquired["amount"]);
        Assert.Null(acquired["transaction_id"]);
    }

    [Fact]
    public void Grants_stop_at_the_top_of_the_balance_instead_of_wrapping_round()
    {
        // Coins are 3 below the limit, so adding 142 would wrap to a negative number in plain int
        // arithmetic. Premium is already at the limit, so even 1 more has to be absorbed.
        Data.SetBalance(coins: int.MaxValue - 3, premium: int.MaxValue);

        Data.wallet.Collect(142, 1);
        Data.wallet.CreditRun();
        Data.wallet.ClaimReward(5, "mission", () => { });

        Assert.Equal((int.MaxValue, int.MaxValue), (Data.coins, Data.premium));
        PlayerData saved = Saved();
        Assert.Equal((int.MaxValue, int.MaxValue), (saved.coins, saved.premium));
    }
}
