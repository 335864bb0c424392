using System.Collections;

namespace KelvoChase.Game.Powerups;

/// <summary>Doubles the score multiplier while it lasts.</summary>
public class Score2Multiplier : Consumable
{
    /// <summary>The name the catalogue and the shop know it by.</summary>
    public const string k_Name = "x2";

    public override string GetConsumableName() => k_Name;

    public override ConsumableType GetConsumableType() => ConsumableType.SCORE_MULTIPLAYER;

    public override int GetPrice() => Prices.Cost;

    public override int GetPremiumCost() => Prices.PremiumCost;

    protected override void OnStarted(IPowerupRider c)
    {
        m_SinceStart = 0;
        c.ChangeMultiplier(m_Double, join: true);
    }

    public override void Ended(IPowerupRider c)
    {
        base.Ended(c);
        c.ChangeMultiplier(m_Double, join: false);
    }

    // One modifier, made with the power-up (its copies share it): joining and leaving the chain
    // makes no delegate each time.
    private readonly Func<int, int> m_Double = static multi => multi * 2;
}
