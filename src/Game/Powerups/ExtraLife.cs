using System.Collections;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Powerups;

/// <summary>A life back; at full lives it is worth coins instead.</summary>
public class ExtraLife : Consumable
{
    protected const int k_MaxLives = 3;
    protected const int k_CoinValue = 10;

    /// <summary>The name the catalogue and the shop know it by.</summary>
    public const string k_Name = "Life";

    public override string GetConsumableName() => k_Name;

    public override ConsumableType GetConsumableType() => ConsumableType.EXTRALIFE;

    public override int GetPrice() => Prices.Cost;

    public override int GetPremiumCost() => Prices.PremiumCost;

    public override bool CanBeUsed(IPowerupRider c) => c.currentLife != c.maxLife;

    protected override void OnStarted(IPowerupRider c)
    {
        if (c.currentLife < k_MaxLives)
        {
            c.currentLife += 1;
            return;
        }

        // Collected as a picked-up coin is: into the balance and the run's tally together, since
        // the results report the tally as earned and the display showed them.
        PlayerData.instance.wallet.Collect(k_CoinValue, 0);
    }
}
