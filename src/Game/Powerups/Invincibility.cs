using System.Collections;

namespace KelvoChase.Game.Powerups;

/// <summary>Obstacles are ignored (and the rider blinks) while it lasts.</summary>
public class Invincibility : Consumable
{
    /// <summary>The name the catalogue and the shop know it by.</summary>
    public const string k_Name = "Invincible";

    public override string GetConsumableName() => k_Name;

    public override ConsumableType GetConsumableType() => ConsumableType.INVINCIBILITY;

    public override int GetPrice() => Prices.Cost;

    public override int GetPremiumCost() => Prices.PremiumCost;

    protected override void OnStarted(IPowerupRider c) => c.SetInvincible(duration);

    public override void Tick(IPowerupRider c)
    {
        base.Tick(c);
        c.SetInvincibleExplicit(true);
    }

    public override void Ended(IPowerupRider c)
    {
        base.Ended(c);
        c.SetInvincibleExplicit(false);
    }
}
