/*
 * Checks what touching an obstacle, a coin or a premium token does to the rider's lives, speed,
 * box and purse. Tests call HandleTrigger directly with a box instead of steering the rider into
 * it, then step the fixture's runner to let time pass. The run must have begun and the start's
 * invincibility must be over before a hit counts, which is why nearly all tests go through
 * PastStartInvincibility first. Coins are counted both in the run's controller and in the shared
 * PlayerData, so tests compare with totals read beforehand.
 */
using System.Numerics;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Obstacles;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Tests.Track;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Tests.Runner;

public sealed class CharacterColliderTests : IDisposable
{
    private readonly TrackFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>
    /// Builds a new barricade for each hit, because a hit that counts disables the box it came
    /// from. The component's type matters too: its name ends up in the death record.
    /// </summary>
    private static BoxCollider MakeObstacle()
    {
        var obj = new SceneObject("Barricade") { Layer = 9 };
        obj.AddComponent<SimpleBarricade>();
        return obj.AddComponent<BoxCollider>();
    }

    private void PastStartInvincibility()
    {
        m_Fixture.BeginAndStartMoving();
        // Guards the tests that follow: were the rider still invincible here, a hit would be
        // ignored and the later assertions would fail for an unrelated reason.
        Assert.False(m_Fixture.Collider.invincible);
    }

    [Fact]
    public void An_obstacle_within_six_seconds_of_the_start_does_nothing()
    {
        m_Fixture.Host.StartTask(m_Fixture.Track.Begin());
        m_Fixture.Runner.StepSeconds(2f);
        int lives = m_Fixture.Controller.currentLife;
        BoxCollider obstacle = MakeObstacle();
        m_Fixture.Collider.HandleTrigger(obstacle);
        Assert.Equal(lives, m_Fixture.Controller.currentLife);
        // A box left enabled shows that the hit was ignored altogether, since a counted hit would
        // have switched it off.
        Assert.True(obstacle.Enabled);
    }

    [Fact]
    public void A_hit_with_lives_left_costs_one_stops_the_track_and_gives_four_seconds_of_blinking()
    {
        PastStartInvincibility();
        m_Fixture.Controller.currentLife = 2;
        m_Fixture.Track.m_Speed = 9f;
        m_Fixture.Track.m_lastMaxSpeed = 9f;
        BoxCollider obstacle = MakeObstacle();

        m_Fixture.Collider.HandleTrigger(obstacle);

        Assert.Equal(1, m_Fixture.Controller.currentLife);
        Assert.False(m_Fixture.Track.isMoving);
        Assert.False(obstacle.Enabled);
        Assert.Equal(m_Fixture.Track.minSpeed, m_Fixture.Track.speed);
        Assert.True(m_Fixture.Collider.invincible);
        m_Fixture.Runner.Step();
        Assert.Equal(1f, RenderSettings.GetGlobalFloat("_BlinkingValue"));
        // The two waits bracket the end of the four seconds: still invincible after about 3.8 s,
        // no longer so after about 4.2 s.
        m_Fixture.Runner.StepSeconds(3.8f);
        Assert.True(m_Fixture.Collider.invincible);
        m_Fixture.Runner.StepSeconds(0.4f);
        Assert.False(m_Fixture.Collider.invincible);
        Assert.Equal(0f, RenderSettings.GetGlobalFloat("_BlinkingValue"));
    }

    [Fact]
    public void Each_hit_blinks_and_boosts_anew_and_a_boost_started_over_a_climbing_one_still_ends_at_the_best_speed()
    {
        PastStartInvincibility();
        m_Fixture.Controller.currentLife = 3;
        // Both hits start from the best speed: it is set by hand for the first, and the twenty
        // seconds at the end of the loop climb back to it for the second.
        float best = m_Fixture.Track.maxSpeed;
        m_Fixture.Track.m_Speed = best;
        m_Fixture.Track.m_lastMaxSpeed = best;

        for (int hit = 1; hit <= 2; hit++)
        {
            // The rider's hit animation sets the road moving again when it ends; here at once.
            m_Fixture.Collider.HandleTrigger(MakeObstacle());
            Assert.Equal(3 - hit, m_Fixture.Controller.currentLife);
            Assert.Equal(m_Fixture.Track.minSpeed, m_Fixture.Track.speed);
            m_Fixture.Track.StartMove();
            // The waits add up as 1.2 + 2.6 = 3.8 s, still blinking, then 0.4 more makes 4.2 s,
            // blinking over. The booster is checked early, while the speed is still climbing.
            m_Fixture.Runner.StepSeconds(1.2f);
            Assert.True(m_Fixture.Track.m_accerlationBooster > 0f);
            m_Fixture.Runner.StepSeconds(2.6f);
            Assert.True(m_Fixture.Collider.invincible);
            m_Fixture.Runner.StepSeconds(0.4f);
            Assert.False(m_Fixture.Collider.invincible);
            Assert.Equal(0f, RenderSettings.GetGlobalFloat("_BlinkingValue"));

            if (hit == 2)
            {
                // Another boost over the one climbing: the first is stopped, the second climbs on.
                m_Fixture.Track.BoostAcceleration();
            }

            m_Fixture.Runner.StepSeconds(20f);
            Assert.Equal(0f, m_Fixture.Track.m_accerlationBooster);
            Assert.Equal(best, m_Fixture.Track.speed);
        }
    }

    [Fact]
    public void The_last_life_lost_fills_the_death_record()
    {
        PastStartInvincibility();
        m_Fixture.Controller.currentLife = 1;
        // The twelve coins go straight into the wallet without any coin being touched, and the
        // death record must still show them.
        PlayerData.instance.wallet.Collect(12, 0);
        m_Fixture.Collider.HandleTrigger(MakeObstacle());

        Assert.Equal(0, m_Fixture.Controller.currentLife);
        var death = m_Fixture.Collider.deathData;
        Assert.Equal("SimpleBarricade", death.obstacleType);
        Assert.Equal("Day", death.themeUsed);
        Assert.Equal(TrackFixture.CharacterKey, death.character);
        Assert.Equal(12, death.coins);
        Assert.Equal(m_Fixture.Track.score, death.score);
        // A hit that takes the last life gives no blinking time, unlike one that leaves a life
        // over.
        Assert.False(m_Fixture.Collider.invincible);
    }

    [Fact]
    public void A_tutorial_hit_costs_no_life_but_is_noted()
    {
        // The tutorial theme and flag are set before the helper starts the run, so they are
        // already in place when the track begins.
        m_Fixture.Track.tutorialThemeData = m_Fixture.Theme;
        m_Fixture.Track.isTutorial = true;
        PastStartInvincibility();
        int lives = m_Fixture.Controller.currentLife;
        m_Fixture.Collider.HandleTrigger(MakeObstacle());
        Assert.Equal(lives, m_Fixture.Controller.currentLife);
        Assert.True(m_Fixture.Collider.tutorialHitObstacle);
    }

    [Fact]
    public void Debug_invincibility_ignores_obstacles_for_the_whole_run()
    {
        // This flag belongs to the track and is separate from the collider's own invincible, which
        // the helper still expects to be false.
        m_Fixture.Track.invincible = true;
        PastStartInvincibility();
        int lives = m_Fixture.Controller.currentLife;
        m_Fixture.Collider.HandleTrigger(MakeObstacle());
        Assert.Equal(lives, m_Fixture.Controller.currentLife);
        Assert.True(m_Fixture.Track.isMoving);
    }

    [Fact]
    public void Sliding_halves_the_box_keeping_its_bottom_and_standing_up_restores_it_exactly()
    {
        PastStartInvincibility();
        BoxCollider box = m_Fixture.Collider.collider!;
        Vector3 size = box.Size;
        Vector3 centre = box.Center;
        // Halving the height alone would lift the bottom, so the centre must drop by a quarter of
        // the height. A box 2 high centred at 1 has its bottom at 0; sliding, it is 1 high and
        // centred at 0.5.
        float bottom = centre.Y - size.Y / 2f;

        m_Fixture.Collider.Slide(true);
        Assert.Equal(size.Y / 2f, box.Size.Y);
        Assert.Equal(bottom, box.Center.Y - box.Size.Y / 2f, 5);

        m_Fixture.Collider.Slide(false);
        // No tolerance is given here: standing up must bring back the very same numbers, or
        // repeated slides could drift.
        Assert.Equal(size, box.Size);
        Assert.Equal(centre, box.Center);
    }

    [Fact]
    public void A_coin_goes_back_to_the_pool_and_counts_in_the_run_and_the_record()
    {
        PastStartInvincibility();
        SceneObject coin = Coin.coinPool!.Get(Vector3.Zero, Quaternion.Identity);
        m_Fixture.Collider.magnetCoins.Add(coin);
        int total = PlayerData.instance.coins;
        // Read after the coin has been taken out, so its return shows as exactly one more free.
        int free = Coin.coinPool.FreeCount;

        m_Fixture.Collider.HandleTrigger(coin.GetComponent<BoxCollider>()!);

        Assert.Equal(1, m_Fixture.Controller.coins);
        Assert.Equal(total + 1, PlayerData.instance.coins);
        Assert.Empty(m_Fixture.Collider.magnetCoins);
        Assert.Equal(free + 1, Coin.coinPool.FreeCount);
        Assert.False(coin.ActiveSelf);
    }

    [Fact]
    public void A_premium_token_counts_premium_in_both_places()
    {
        PastStartInvincibility();
        var token = new SceneObject("Token") { Layer = 8 };
        token.AddComponent<Coin>().isPremium = true;
        BoxCollider box = token.AddComponent<BoxCollider>();
        int premium = PlayerData.instance.premium;

        m_Fixture.Collider.HandleTrigger(box);
        // The token did not come from the pool, so it is destroyed rather than returned; a frame
        // runs before that is checked.
        m_Fixture.Runner.Step();

        Assert.Equal(1, m_Fixture.Controller.premium);
        Assert.Equal(premium + 1, PlayerData.instance.premium);
        Assert.True(token.IsDestroyed);
    }
}
