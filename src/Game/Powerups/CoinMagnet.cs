/*
 * Gathers coins for the rider on each tick: a box query around the rider's body finds colliders,
 * and the coins among them are parented to the rider and listed in magnetCoins. Moving and
 * collecting them is not done here.
 */
using System.Numerics;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Powerups;

/// <summary>Pulls the coins near the rider in (never the premium tokens).</summary>
public class CoinMagnet : Consumable
{
    /// <summary>
    /// Half sizes: the box spans 40 by 2 by 2 units, turned with the body.
    /// </summary>
    protected readonly Vector3 k_HalfExtentsBox = new(20.0f, 1.0f, 1.0f);
    protected const int k_LayerMask = 1 << 8;

    /// <summary>
    /// Reused by each query; its length limits one tick to 20 colliders.
    /// </summary>
    protected Collider[] returnColls = new Collider[20];

    /// <summary>The name the catalogue and the shop know it by.</summary>
    public const string k_Name = "Magnet";

    public override string GetConsumableName() => k_Name;

    public override ConsumableType GetConsumableType() => ConsumableType.COIN_MAG;

    public override int GetPrice() => Prices.Cost;

    public override int GetPremiumCost() => Prices.PremiumCost;

    public override void Tick(IPowerupRider c)
    {
        base.Tick(c);

        Transform body = c.body!;
        List<SceneObject> pulled = c.magnetCoins!;
        int nb = PhysicsWorld.OverlapBoxNonAlloc(body.Position, k_HalfExtentsBox, returnColls, body.Rotation, k_LayerMask);

        for (int i = 0; i < nb; ++i)
        {
            IMagnetCoin? returnCoin = returnColls[i].GetComponent<IMagnetCoin>();
            // A coin already pulled can be found again next tick, so Contains keeps it from being
            // listed twice.
            if (returnCoin is not null && !returnCoin.isPremium && !pulled.Contains(returnColls[i].SceneObject))
            {
                returnColls[i].Transform.SetParent(c.Transform, worldPositionStays: true);
                pulled.Add(returnColls[i].SceneObject);
            }
        }
    }
}
