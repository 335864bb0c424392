using System.Numerics;
using KelvoChase.Engine.Physics;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.Powerups;

/// <summary>Pulls the coins near the rider in (never the premium tokens).</summary>
public class CoinMagnet : Consumable
{
    protected readonly Vector3 k_HalfExtentsBox = new(20.0f, 1.0f, 1.0f);
    protected const int k_LayerMask = 1 << 8;

    protected Collider[] returnColls = new Collider[20];

    public override string GetConsumableName() => "Magnet";

    public override ConsumableType GetConsumableType() => ConsumableType.COIN_MAG;

    public override int GetPrice() => Prices.Cost;

    public override int GetPremiumCost() => Prices.PremiumCost;

    public override void Tick(CharacterInputController c)
    {
        base.Tick(c);

        CharacterCollider body = c.characterCollider!;
        int nb = PhysicsWorld.OverlapBoxNonAlloc(body.Transform.Position, k_HalfExtentsBox, returnColls, body.Transform.Rotation, k_LayerMask);

        for (int i = 0; i < nb; ++i)
        {
            IMagnetCoin? returnCoin = returnColls[i].GetComponent<IMagnetCoin>();
            if (returnCoin is not null && !returnCoin.isPremium && !body.magnetCoins.Contains(returnColls[i].SceneObject))
            {
                returnColls[i].Transform.SetParent(c.Transform, worldPositionStays: true);
                body.magnetCoins.Add(returnColls[i].SceneObject);
            }
        }
    }
}
