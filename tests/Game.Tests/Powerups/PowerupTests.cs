/*
 * Plays each power-up inside a running game and checks its effect on the rider, the lives, the
 * coins and the score. The constructor starts a run on an empty road, then a test builds a
 * consumable, mostly hands it to the controller, and steps frames so that the run ticks it and
 * lets it expire. Time therefore moves by whole frames, and the order is use, step, then check.
 * xUnit makes a new instance for each test, so no run is shared between them.
 */
using System.Numerics;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Tests.App;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Tests.Powerups;

public sealed class PowerupTests : IDisposable
{
    private readonly GameFixture m_Fixture = new();

    // A whole run on an empty road: the run state itself ticks the power-ups and retires them.
    public PowerupTests() => m_Fixture.StartRunAndMove(obstacles: false);

    public void Dispose() => m_Fixture.Dispose();

    private CharacterInputController Controller => m_Fixture.Track.Rider()!;

    private static T Make<T>(float duration) where T : Consumable, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        T consumable = obj.AddComponent<T>();
        consumable.duration = duration;
        return consumable;
    }

    private static SceneObject Collectible(string name, bool premium, Vector3 position)
    {
        var obj = new SceneObject(name) { Layer = 8 };
        obj.Transform.Position = position;
        obj.AddComponent<Coin>().isPremium = premium;
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    /// <summary>
    /// Rounds before the cast, which would otherwise cut a product just under a whole number down
    /// by one frame. At 60 frames a second, 1.2 seconds makes 72 frames.
    /// </summary>
    private void Ride(float seconds) => m_Fixture.Host.StepFrames((int)MathF.Round(seconds * 60f));

    [Fact]
    public void A_second_pickup_of_a_running_kind_restarts_its_time_instead_of_stacking()
    {
        CoinMagnet first = Make<CoinMagnet>(10f);
        Controller.UseConsumable(first);
        Ride(4f);
        Assert.InRange(first.timeActive, 3.9f, 4.1f);

        CoinMagnet second = Make<CoinMagnet>(10f);
        Controller.UseConsumable(second);
        m_Fixture.Host.Step();

        Assert.Single(Controller.consumables);
        Assert.Same(first, Controller.consumables[0]);
        // Restarted, and the run has ticked it through the one frame since.
        Assert.InRange(first.timeActive, 0f, (1f / 60f) + 1e-4f);
        Assert.True(second.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_magnet_pulls_in_the_coins_beside_the_rider_but_never_a_premium_token()
    {
        CharacterCollider body = Controller.characterCollider!;
        SceneObject coin = Collectible("Coin", premium: false, body.Transform.Position + new Vector3(2f, 0f, 0f));
        SceneObject token = Collectible("Token", premium: true, body.Transform.Position - new Vector3(2f, 0f, 0f));

        // Ticked by hand and not given to the controller, so what happens to the two collectibles
        // comes from one tick. They lie equally far from the body, 2 to either side, which leaves
        // the premium flag as the difference that matters.
        Make<CoinMagnet>(10f).Tick(Controller);

        Assert.Contains(coin, body.magnetCoins);
        Assert.Same(Controller.Transform, coin.Transform.Parent);
        Assert.DoesNotContain(token, body.magnetCoins);
        Assert.NotSame(Controller.Transform, token.Transform.Parent);
    }

    [Theory]
    [InlineData(1, 2, 0)]
    [InlineData(2, 3, 0)]
    [InlineData(3, 3, 10)]
    public void An_extra_life_adds_a_life_below_three_and_ten_coins_at_three(int livesBefore, int livesAfter, int coinsGained)
    {
        Controller.currentLife = livesBefore;
        // The run's tally and the saved balance are both noted beforehand, because the checks
        // compare gains and not totals.
        int coins = Controller.coins;
        int balance = PlayerData.instance.coins;
        Controller.UseConsumable(Make<ExtraLife>(1f));
        m_Fixture.Host.Step();
        Assert.Equal(livesAfter, Controller.currentLife);
        Assert.Equal(coinsGained, Controller.coins - coins);
        Assert.Equal(coinsGained, PlayerData.instance.coins - balance); // the balance gets what the run's tally shows
    }

    [Fact]
    public void A_carried_extra_life_stays_carried_while_the_lives_are_full()
    {
        ExtraLife life = Make<ExtraLife>(1f);
        life.SceneObject.SetActive(false);
        Controller.inventory = life;
        Controller.currentLife = Controller.maxLife;

        Controller.UseInventory();
        Assert.Same(life, Controller.inventory);

        // One life below the maximum is enough for the same call to use the item up and empty the
        // inventory.
        Controller.currentLife = Controller.maxLife - 1;
        Controller.UseInventory();
        Assert.Null(Controller.inventory);
    }

    [Fact]
    public void The_score_doubler_doubles_the_multiplier_only_while_it_is_active()
    {
        m_Fixture.Host.Step();
        int plain = m_Fixture.Track.multiplier;
        Controller.UseConsumable(Make<Score2Multiplier>(1f));
        m_Fixture.Host.StepFrames(2);
        Assert.Equal(plain * 2, m_Fixture.Track.multiplier);

        // With the two frames above this makes 74 frames, about 1.23 seconds, which is past the
        // one-second duration.
        Ride(1.2f);
        Assert.Empty(Controller.consumables);
        // Compared with the base as it is now and not with the earlier value, so the check holds
        // even if the base changed during the ride.
        Assert.Equal(m_Fixture.Track.BaseMultiplier(), m_Fixture.Track.multiplier);
    }

    [Fact]
    public void Invincibility_holds_the_body_invincible_until_it_ends()
    {
        m_Fixture.Host.StepSeconds(7f);
        Assert.False(Controller.characterCollider!.invincible);
        Controller.UseConsumable(Make<Invincibility>(2f));
        Ride(1f);
        Assert.True(Controller.characterCollider!.invincible);
        // Brings the total to 2.2 seconds against a duration of 2, so the effect must have ended
        // and released the body.
        Ride(1.2f);
        Assert.False(Controller.characterCollider!.invincible);
    }
}
