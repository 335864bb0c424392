/*
 * Drives the full-screen house advertisement through a headless host, so its seconds pass as
 * simulated steps and not as real waiting. The constructor builds the screen from the power-up
 * database and steps once; a test then calls Show, advances the host and reads the screen's fields
 * together with the global Time and AudioMixer state. Show stops the game clock and audio, and the
 * end of the advertisement puts them back before the request's callback reports an outcome. The
 * tests therefore follow the order Show, step, assert.
 */
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Content.Interface;
using KelvoChase.Game.Content.Powerups;
using KelvoChase.Game.Platform;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Content;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so the outcome list
/// starts empty and the product rotation starts at the first power-up.
/// </summary>
public sealed class HouseAdvertTests : IDisposable
{
    private readonly TestSession m_Session = new();
    private readonly HeadlessHost m_Host = new();
    private readonly HouseAdvert m_Advert;
    /// <summary>
    /// Outcomes in the order the callback delivered them. Comparing the list with a one-element
    /// array also proves that the callback ran exactly once.
    /// </summary>
    private readonly List<AdScreenOutcome> m_Ends = new();

    public HouseAdvertTests()
    {
        m_Advert = HouseAdvertScreen.Build(PowerupContent.Database);
        m_Host.Step();
    }

    public void Dispose() => m_Session.Dispose();

    /// <summary>
    /// Asks for 15 seconds. A null closableAfter means the Close button never appears; a number is
    /// the second from which it does.
    /// </summary>
    private AdScreenRequest Request(float? closableAfter) => new("test", 15f, closableAfter, m_Ends.Add);

    /// <summary>
    /// The second row starts with the game already stopped and its audio paused, so a screen that
    /// merely reset the scale to 1 and the audio to playing would fail it.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0f)]
    [InlineData(0f, true, -12f)]
    [InlineData(0.5f, false, -3.5f)]
    public void The_game_below_stands_still_while_the_advertisement_is_up_and_comes_back_exactly_as_it_was(float timeScale, bool audioPaused, float masterDb)
    {
        Time.TimeScale = timeScale;
        Time.AudioPaused = audioPaused;
        AudioMixer.Main.Master.VolumeDb = masterDb;
        (float, bool, float) seenAtEnd = default;
        // Compared for exact equality later, which works because a time scale of 0 adds nothing to
        // game time. The advertisement's own countdown has to run on unscaled time, or it would
        // never finish.
        double gameTime = Time.GameTimeExact;

        Assert.True(m_Advert.Show(new AdScreenRequest("test", 15f, null, _ => seenAtEnd = (Time.TimeScale, Time.AudioPaused, AudioMixer.Main.Master.VolumeDb))));
        Assert.True(m_Advert.screen!.ActiveInHierarchy);
        Assert.Same(m_Advert, Application.Services.Get<IAdScreen>());

        m_Host.StepSeconds(7f);
        Assert.Equal((0f, true), (Time.TimeScale, Time.AudioPaused));
        Assert.True(AudioMixer.Main.Master.VolumeDb < masterDb);
        Assert.Equal(gameTime, Time.GameTimeExact);

        // Brings the total to 15.1 seconds, just past the requested 15.
        m_Host.StepSeconds(8.1f);

        Assert.False(m_Advert.isShowing);
        Assert.False(m_Advert.screen.ActiveInHierarchy);
        Assert.Equal((timeScale, audioPaused, masterDb), (Time.TimeScale, Time.AudioPaused, AudioMixer.Main.Master.VolumeDb));
        // The provider hears the end only once the game is back.
        Assert.Equal((timeScale, audioPaused, masterDb), seenAtEnd);
    }

    [Fact]
    public void A_closable_advertisement_offers_Close_after_five_seconds_and_a_press_ends_it_early()
    {
        m_Advert.Show(Request(5f));
        Button close = m_Advert.closeButton!;

        m_Host.StepSeconds(4.8f);
        Assert.False(close.SceneObject.ActiveInHierarchy);
        Assert.False(EventSystem.SimulateClick(close));
        // The countdown rounds up: 15 - 4.8 leaves 10.2 seconds, shown as 11.
        Assert.Equal("11", m_Advert.countdownText!.Content);

        // At 5.2 seconds the five-second threshold has passed, while almost ten seconds of the
        // advertisement remain, so the end can only come from the press.
        m_Host.StepSeconds(0.4f);
        Assert.True(close.SceneObject.ActiveInHierarchy);
        Assert.Equal("Close", UiKit.ButtonLabel(close).Content);
        Assert.True(EventSystem.SimulateClick(close));

        Assert.Equal(new[] { AdScreenOutcome.Closed }, m_Ends);
        Assert.False(m_Advert.isShowing);
    }

    [Fact]
    public void An_advertisement_that_cannot_be_closed_runs_its_fifteen_seconds_and_ends_watched()
    {
        m_Advert.Show(Request(null));
        Assert.Equal("15", m_Advert.countdownText!.Content);

        m_Host.StepSeconds(14.8f);
        Assert.False(m_Advert.closeButton!.SceneObject.ActiveInHierarchy);
        Assert.Empty(m_Ends);

        // 14.8 + 0.4 = 15.2 seconds, so the end falls between the two checks.
        m_Host.StepSeconds(0.4f);
        Assert.Equal(new[] { AdScreenOutcome.Watched }, m_Ends);
    }

    [Fact]
    public void No_press_reaches_the_screen_below_and_a_second_advertisement_is_refused_while_one_is_up()
    {
        Canvas below = UiKit.Canvas("Below", 10);
        int presses = 0;
        Button button = UiKit.Button(below.SceneObject, "Below Button", "Below", UiKit.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300f, 100f), UiKit.Calm, () => presses++);
        m_Host.Step();
        // A control press: it shows the button works while uncovered, so the refusal below can
        // only come from the advertisement. It is also the single press counted at the end.
        Assert.True(EventSystem.SimulateClick(button));

        m_Advert.Show(Request(5f));
        m_Host.Step();

        Assert.False(EventSystem.SimulateClick(button));
        Assert.False(m_Advert.Show(Request(null)));
        Assert.Equal(1, presses);
    }

    [Fact]
    public void Each_advertisement_shows_the_next_power_up_of_the_shop_with_its_price()
    {
        var names = new List<string>();
        foreach (var _ in PowerupContent.Database.consumbales)
        {
            m_Advert.Show(Request(5f));
            names.Add(m_Advert.shownProduct);
            Assert.NotNull(m_Advert.productIcon!.Sprite);
            Assert.Equal("Get it in the shop", m_Advert.callToAction!.SceneObject.GetComponentInChildren<Text>()!.Content);
            // Runs past the 15 seconds so that this advertisement has ended; otherwise the next
            // Show would be refused and the same name recorded twice.
            m_Host.StepSeconds(15.2f);
        }

        Assert.Equal(PowerupContent.Database.consumbales.Select(c => c.GetConsumableName()), names);
    }

    [Fact]
    public void An_advertisement_torn_down_while_up_still_gives_the_game_back_and_tells_its_provider()
    {
        m_Advert.Show(Request(null));
        m_Host.StepSeconds(1f);

        SceneObject.Destroy(m_Advert.SceneObject);
        m_Host.Step();

        // The values from before Show, a scale of 1 and audio playing, have to return even though
        // the countdown never finished.
        Assert.Equal((1f, false), (Time.TimeScale, Time.AudioPaused));
        // Being torn down counts as Closed and not Watched, even for a request that offers no
        // Close button.
        Assert.Equal(new[] { AdScreenOutcome.Closed }, m_Ends);
        Assert.Null(Application.Services.Get<IAdScreen>());
    }

    [Fact]
    public async Task The_rays_show_only_once_painted_whole_and_play_without_being_painted_again()
    {
        // Still being painted: the rays stay hidden rather than showing an empty white square.
        m_Advert.rayFrames = static () => null;
        m_Advert.Show(Request(null));
        m_Host.StepSeconds(0.5f);
        Assert.False(m_Advert.rays!.Enabled);

        // Painting finishes outside the host's steps, so it is awaited here instead of being
        // stepped towards.
        Sprite[] painted = await HouseAdvertScreen.RaysPainted;
        // Swapped while the advertisement is up: the screen has to ask rayFrames again on a later
        // step, not just once in Show.
        m_Advert.rayFrames = () => painted;
        // Taken before playback, so a repaint during the loop would show up as a changed version.
        int[] versions = painted.Select(static p => p.Version).ToArray();
        var shown = new HashSet<Sprite>();
        for (int i = 0; i < 90; i++)
        {
            m_Host.Step();
            Assert.True(m_Advert.rays.Enabled);
            shown.Add(m_Advert.rays.Sprite!);
        }

        // A second and a half plays every picture, each painted once and never again.
        Assert.Equal(painted.ToHashSet(), shown);
        Assert.Equal(versions, painted.Select(static p => p.Version));
        foreach (Sprite frame in painted)
        {
            // Every wedge is there: half the picture is ray, half is gap.
            int coloured = 0;
            // Starts at 3 and moves by 4 to read only the alpha byte of each four-byte pixel.
            for (int i = 3; i < frame.Pixels.Length; i += 4)
            {
                if (frame.Pixels[i] > 0)
                    coloured++;
            }

            Assert.InRange(coloured / (float)(frame.Width * frame.Height), 0.4f, 0.6f);
        }
    }
}
