/*
 * Checks what the player sees during a run: the countdown, the tallies, the hearts, the game-over
 * pop-up, the power-up bar and the button of the carried power-up. The tests work through one
 * GameFixture: they put the game in a given state, often by writing straight into the track, the
 * rider or PlayerData.instance, then step the host and read the widgets. The step matters, because
 * the display follows a change in the data only when a frame runs. Times are given in stepped
 * seconds or frames, not in real time.
 */
using KelvoChase.Game.Runner;
using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.App;

public sealed class RunDisplayTests : IDisposable
{
    // No advertisement is ever ready here: the pop-up offers the premium continue alone.
    private readonly GameFixture m_Fixture = new(settings: GameFixture.NoAds);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own fixture
    /// and this ends it.
    /// </summary>
    public void Dispose() => m_Fixture.Dispose();

    [Fact]
    public void The_countdown_counts_seven_to_one_each_number_growing_through_its_second_then_vanishes()
    {
        m_Fixture.Manager.SwitchState("Game");
        // Time left to count may not be there straight after the switch, so sampling waits for it,
        // for at most 300 steps.
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Track.timeToStart > 0f, 300));
        var seen = new List<string>();
        Text countdown = m_Fixture.Game.countdownText!;
        // A negative value means there is no earlier frame to compare with, so the first call of
        // the condition below stores a time and checks nothing.
        float previous = -1f;
        m_Fixture.Host.Step();
        // The condition doubles as a probe that runs on each step; it ends the loop once the track
        // moves, or after 600 steps.
        m_Fixture.Host.StepUntil(() =>
        {
            // The display is drawn from the time left when the state ticked, before this frame's countdown step.
            if (previous >= 0f)
            {
                // Only a change of text is recorded, so the many frames that read "5" add a single
                // "5".
                if (seen.Count == 0 || seen[^1] != countdown.Content)
                    seen.Add(countdown.Content);
                // With 6.25 seconds left the text is Ceiling(6.25) = 7 and the scale is 6 - 6.25 +
                // 1 = 0.75. At 6.01 the scale has grown to 0.99.
                Assert.Equal(MathF.Ceiling(previous).ToString(System.Globalization.CultureInfo.InvariantCulture), countdown.Content);
                Assert.Equal(MathF.Floor(previous) - previous + 1f, countdown.Transform.LocalScale.X, 3);
                Assert.Equal(countdown.Transform.LocalScale, m_Fixture.Game.countdownBacking!.Transform.LocalScale);
            }

            // Stored after the checks, so that the next call compares the display with the time
            // that was left before its step.
            previous = m_Fixture.Track.timeToStart;
            return m_Fixture.Track.isMoving;
        }, 60 * 10);

        // A time of exactly zero passes the check above and reads "0", so that reading is allowed
        // but not required. The rest must come in this order without gaps.
        Assert.Equal(new[] { "7", "6", "5", "4", "3", "2", "1" }, seen.Where(s => s != "0").ToArray());
        m_Fixture.Host.Step();
        Assert.Equal(Vector3.Zero, countdown.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, m_Fixture.Game.countdownBacking!.Transform.LocalScale);
    }

    [Fact]
    public void The_countdown_stands_in_the_middle_of_the_screen_a_third_of_its_height_tall_over_its_backing()
    {
        Text countdown = m_Fixture.Game.countdownText!;
        RectTransform rect = countdown.RectTransform!;
        RectTransform backing = m_Fixture.Game.countdownBacking!;
        Transform parent = countdown.Transform.Parent!;

        // Anchor and pivot at one half, with no sideways offset, centre the text across the
        // screen. The vertical offset is not fixed here, only compared with that of the backing.
        Assert.Equal((new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), 0f), (rect.AnchorMin, rect.Pivot, rect.AnchoredPosition.X));
        // The run's display is laid out for a 720-pixel-high screen.
        Assert.True(countdown.FontSize >= 720f / 3f, $"the countdown is only {countdown.FontSize} high");
        Assert.Equal(rect.AnchoredPosition, backing.AnchoredPosition);
        Assert.Same(parent, backing.Transform.Parent);
        // Siblings are drawn in index order, so the backing needs the lower index to lie
        // underneath.
        Assert.True(backing.Transform.GetSiblingIndex() < countdown.Transform.GetSiblingIndex(), "the backing is drawn over the numbers");
    }

    [Theory]
    [InlineData("Coins")]
    [InlineData("Premium")]
    [InlineData("Score")]
    [InlineData("Multiplier")]
    [InlineData("Distance")]
    [InlineData("Heart 0")]
    [InlineData("Heart 2")]
    public void Every_tally_sits_on_a_dark_plate_drawn_before_it_so_it_reads_on_a_bright_sky(string element)
    {
        m_Fixture.StartRunAndMove();
        Transform ui = m_Fixture.Game.wholeUI!.Transform;
        // Single throws when no element, or more than one, has this name, so the names in the data
        // rows must stay unique within the display.
        Transform shown = ui.SceneObject.GetComponentsInChildren<RectTransform>().Single(r => r.SceneObject.Name == element).Transform;
        Vector2 centre = shown.SceneObject.GetComponent<RectTransform>()!.GetWorldRect().Center;
        // The piece of the display the element belongs to: its plate must come before it to be drawn under it.
        Transform top = shown;
        // Climbs to the direct child of the whole UI that holds the element; an element that is
        // itself a direct child stays as it is.
        while (top.Parent != ui)
            top = top.Parent!;

        // Looks only at the siblings drawn before that piece. A plate counts when it is active,
        // has no colour channel above 0.2, is at least half opaque and covers the centre of the
        // element. The image must sit on the sibling itself, not on a child of it.
        bool backed = Enumerable.Range(0, top.GetSiblingIndex())
            .Select(i => ui.GetChild(i).SceneObject)
            .Any(o => o.ActiveSelf && o.GetComponent<Image>() is { Color: { R: <= 0.2f, G: <= 0.2f, B: <= 0.2f, A: >= 0.5f } }
                && o.GetComponent<RectTransform>()!.GetWorldRect().Contains(centre));
        Assert.True(backed, $"nothing dark is drawn under {element}");
    }

    [Fact]
    public void The_tallies_read_the_run_with_the_distance_rounded_down_and_the_multiplier_spaced()
    {
        m_Fixture.StartRunAndMove();
        // Rounding to the nearest metre would give 42 here, so the value tells the two ways of
        // rounding apart.
        m_Fixture.Track.m_TotalWorldDistance = 41.99f;
        PlayerData.instance.wallet.Collect(17, 0);
        m_Fixture.Host.Step();
        Assert.Equal("41m", m_Fixture.Game.distanceText!.Content);
        Assert.Equal("17", m_Fixture.Game.coinText!.Content);
        Assert.StartsWith("x ", m_Fixture.Game.multiplierText!.Content);
    }

    [Fact]
    public void Hearts_go_dark_as_lives_are_lost()
    {
        m_Fixture.StartRunAndMove();
        // One life keeps heart 0 white and turns hearts 1 and 2 black: a heart is lit while its
        // index is below the number of lives.
        m_Fixture.Track.Rider()!.currentLife = 1;
        m_Fixture.Host.Step();
        var hearts = Enumerable.Range(0, 3).Select(i => m_Fixture.Game.lifeRectTransform!.Transform.GetChild(i).SceneObject.GetComponent<Image>()!).ToArray();
        Assert.Equal(KelvoChase.Engine.Rendering.Color.White, hearts[0].Color);
        Assert.Equal(KelvoChase.Engine.Rendering.Color.Black, hearts[1].Color);
        Assert.Equal(KelvoChase.Engine.Rendering.Color.Black, hearts[2].Color);
    }

    /// <summary>
    /// Two and three premium lie on either side of the limit.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_premium_continue_can_be_pressed_only_with_more_than_two_premium(int premium, bool usable)
    {
        m_Fixture.StartRunAndMove();
        PlayerData.instance.SetBalance(premium: premium);
        m_Fixture.LoseLastLife();
        Assert.False(m_Fixture.Game.pauseButton!.SceneObject.ActiveSelf);
        // The pause button goes as soon as the life is lost, but the pop-up is expected only after
        // this wait.
        m_Fixture.Host.StepSeconds(2.1f);
        Assert.True(m_Fixture.Game.gameOverPopup!.ActiveSelf);
        Assert.Equal(usable, m_Fixture.Game.isPremiumContinueUsable);
        Assert.False(m_Fixture.Game.adsForLifeButton!.ActiveSelf);
    }

    [Fact]
    public void The_pop_up_timer_runs_down_over_five_seconds()
    {
        m_Fixture.StartRunAndMove();
        m_Fixture.LoseLastLife();
        m_Fixture.Host.StepSeconds(2.1f);
        float start = m_Fixture.Game.popUpCounter!.FillAmount;
        // Half of the five seconds leaves the bar near 0.5. The bar was still nearly full 2.1
        // seconds after the death, so its time runs from the pop-up and not from the lost life.
        m_Fixture.Host.StepSeconds(2.5f);
        Assert.InRange(start, 0.95f, 1f);
        Assert.InRange(m_Fixture.Game.popUpCounter.FillAmount, 0.45f, 0.55f);
    }

    [Fact]
    public void A_power_up_gets_a_bar_entry_whose_slider_empties_and_then_leaves()
    {
        m_Fixture.StartRunAndMove();
        var obj = new SceneObject("Magnet");
        CoinMagnet magnet = obj.AddComponent<CoinMagnet>();
        magnet.duration = 2f;
        m_Fixture.Track.Rider()!.UseConsumable(magnet);
        m_Fixture.Host.StepFrames(3);
        Transform zone = m_Fixture.Game.powerupZone!.Transform;
        Transform entry = Assert.Single(Shown(zone));
        Slider slider = entry.SceneObject.GetComponentInChildren<Slider>()!;
        Assert.InRange(slider.Value, 0.95f, 1f);
        // One of the magnet's two seconds leaves the slider near 0.5; the further 1.2 seconds
        // below take it past its end.
        m_Fixture.Host.StepSeconds(1f);
        Assert.InRange(slider.Value, 0.45f, 0.55f);
        m_Fixture.Host.StepSeconds(1.2f);
        Assert.Empty(Shown(zone));
        // The rider must drop the power-up too; hiding its entry is not enough.
        Assert.Empty(m_Fixture.Track.Rider()!.consumables);

        // The next power-up shows its own picture in an entry of the bar, the only one shown.
        var next = new SceneObject("Doubler");
        Score2Multiplier doubler = next.AddComponent<Score2Multiplier>();
        doubler.duration = 2f;
        doubler.icon = new Sprite("doubler", 1, 1);
        m_Fixture.Track.Rider()!.UseConsumable(doubler);
        m_Fixture.Host.StepFrames(3);
        Assert.Same(doubler.icon, Assert.Single(Shown(zone)).SceneObject.GetComponent<PowerupIcon>()!.icon!.Sprite);
    }

    /// <summary>The entries the bar shows; ended ones wait hidden for the next power-up.</summary>
    private static List<Transform> Shown(Transform zone)
    {
        var shown = new List<Transform>();
        for (int i = 0; i < zone.ChildCount; i++)
        {
            // Looks at the entry's own switch only, so the result does not depend on whether the
            // bar itself is visible.
            if (zone.GetChild(i).SceneObject.ActiveSelf)
                shown.Add(zone.GetChild(i));
        }

        return shown;
    }

    [Fact]
    public void The_carried_power_up_shows_its_button_until_it_is_used()
    {
        var obj = new SceneObject("Life");
        obj.SetActive(false);
        ExtraLife life = obj.AddComponent<ExtraLife>();
        m_Fixture.StartRunAndMove();
        m_Fixture.Track.Rider()!.inventory = life;
        m_Fixture.Host.Step();
        // The icon's parent is what gets switched, so the test looks there and not at the icon.
        Assert.True(m_Fixture.Game.inventoryIcon!.Transform.Parent!.SceneObject.ActiveSelf);
        m_Fixture.Track.Rider()!.inventory = null;
        m_Fixture.Host.Step();
        Assert.False(m_Fixture.Game.inventoryIcon.Transform.Parent!.SceneObject.ActiveSelf);
    }
}
