using KelvoChase.Engine.Scene;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Tests.Track;

namespace KelvoChase.Game.Tests.Powerups;

public sealed class PowerupTests : IDisposable
{
    private readonly TrackFixture m_Fixture = new();

    public PowerupTests() => m_Fixture.BeginAndStartMoving();

    public void Dispose() => m_Fixture.Dispose();

    private CharacterInputController Controller => m_Fixture.Controller;

    private static T Make<T>(float duration) where T : Consumable, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        T consumable = obj.AddComponent<T>();
        consumable.duration = duration;
        return consumable;
    }

    /// <summary>Ticks the active power-ups as the run state does, retiring those that ran out.</summary>
    private void TickActive(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int f = 0; f < frames; f++)
        {
            m_Fixture.Runner.Step();
            foreach (Consumable c in Controller.consumables.ToArray())
            {
                c.Tick(Controller);
                if (!c.active)
                {
                    c.Ended(Controller);
                    Controller.consumables.Remove(c);
                }
            }
        }
    }

    [Fact]
    public void A_second_pickup_of_a_running_kind_restarts_its_time_instead_of_stacking()
    {
        CoinMagnet first = Make<CoinMagnet>(10f);
        Controller.UseConsumable(first);
        TickActive(4f);
        Assert.InRange(first.timeActive, 3.9f, 4.1f);

        CoinMagnet second = Make<CoinMagnet>(10f);
        Controller.UseConsumable(second);
        m_Fixture.Runner.Step();

        Assert.Single(Controller.consumables);
        Assert.Same(first, Controller.consumables[0]);
        Assert.Equal(0f, first.timeActive);
        Assert.True(second.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(1, 2, 0)]
    [InlineData(2, 3, 0)]
    [InlineData(3, 3, 10)]
    public void An_extra_life_adds_a_life_below_three_and_ten_coins_at_three(int livesBefore, int livesAfter, int coinsGained)
    {
        Controller.currentLife = livesBefore;
        int coins = Controller.coins;
        Controller.UseConsumable(Make<ExtraLife>(1f));
        m_Fixture.Runner.Step();
        Assert.Equal(livesAfter, Controller.currentLife);
        Assert.Equal(coinsGained, Controller.coins - coins);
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

        Controller.currentLife = Controller.maxLife - 1;
        Controller.UseInventory();
        Assert.Null(Controller.inventory);
    }

    [Fact]
    public void The_score_doubler_doubles_the_multiplier_only_while_it_is_active()
    {
        m_Fixture.Runner.Step();
        int plain = m_Fixture.Track.multiplier;
        Controller.UseConsumable(Make<Score2Multiplier>(1f));
        m_Fixture.Runner.StepFrames(2);
        Assert.Equal(plain * 2, m_Fixture.Track.multiplier);

        TickActive(1.2f);
        Assert.Empty(Controller.consumables);
        Assert.Equal(m_Fixture.Track.BaseMultiplier(), m_Fixture.Track.multiplier);
    }

    [Fact]
    public void Invincibility_holds_the_body_invincible_until_it_ends()
    {
        m_Fixture.Runner.StepSeconds(7f);
        Assert.False(m_Fixture.Collider.invincible);
        Controller.UseConsumable(Make<Invincibility>(2f));
        TickActive(1f);
        Assert.True(m_Fixture.Collider.invincible);
        TickActive(1.2f);
        Assert.False(m_Fixture.Collider.invincible);
    }
}
