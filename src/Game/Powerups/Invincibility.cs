using System.Collections;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.Powerups;

/// <summary>Obstacles are ignored (and the rider blinks) while it lasts.</summary>
public class Invincibility : Consumable
{
    public override string GetConsumableName() => "Invincible";

    public override ConsumableType GetConsumableType() => ConsumableType.INVINCIBILITY;

    public override int GetPrice() => Prices.Cost;

    public override int GetPremiumCost() => Prices.PremiumCost;

    public override IEnumerator Started(CharacterInputController c)
    {
        yield return base.Started(c);
        c.characterCollider!.SetInvincible(duration);
    }

    public override void Tick(CharacterInputController c)
    {
        base.Tick(c);
        c.characterCollider!.SetInvincibleExplicit(true);
    }

    public override void Ended(CharacterInputController c)
    {
        base.Ended(c);
        c.characterCollider!.SetInvincibleExplicit(false);
    }
}
