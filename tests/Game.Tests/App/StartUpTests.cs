/*
 * Covers three things that must hold across presses, scene loads and overlapping power-ups: a new
 * player's first press of the start button is recorded once, a task on the shared host outlives a
 * reload of the main scene, and the power-up sound passes back to one that is still running. The
 * fixture supplies the game and its frame steps, while a recording analytics service keeps the
 * events for the asserts.
 */
using KelvoChase.Game.Runner;
using System.Collections;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.App;
using KelvoChase.Game.Content;
using KelvoChase.Game.Platform;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.Tests.App;

public sealed class StartUpTests : IDisposable
{
    private readonly GameFixture m_Fixture = new();
    private readonly RecordingAnalytics m_Analytics = new();

    /// <summary>
    /// Field initialisers run before this body, so the recorder takes over after the fixture has
    /// been set up.
    /// </summary>
    public StartUpTests() => Analytics.Service = m_Analytics;

    public void Dispose()
    {
        m_Fixture.Dispose();
    }

    [Fact]
    public void The_start_button_records_a_new_players_first_press_once_then_only_loads_main()
    {
        PlayerData.instance.ftueLevel = 0;
        StartButton button = new SceneObject("Start").AddComponent<StartButton>();
        button.StartGame();
        Assert.Equal(1, PlayerData.instance.ftueLevel);
        button.StartGame();
        // Two presses have been made by now, and Single fails on a second matching event.
        Assert.Single(m_Analytics.Events, e => e.Name == "first_interaction" && (string?)e.Fields["action_id"] == "start_button_pressed");

        // Sets the player data up again: a level still at 1 shows that the press was saved and not
        // just held in memory.
        PlayerData.Create();
        Assert.Equal(1, PlayerData.instance.ftueLevel);
    }

    [Fact]
    public void A_task_on_the_shared_host_keeps_running_when_main_is_loaded_again()
    {
        int ticks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        FrameTaskHost.StartStaticTask(Count());
        m_Fixture.Host.StepFrames(3);
        // The main scene is built over a few frames; the task runs on through them and after.
        Engine.Tasks.AsyncOperation load = SceneManager.LoadScene("main");
        // Taken after the load is requested, so a higher count below can only come from frames
        // stepped during the load.
        int before = ticks;
        Assert.True(m_Fixture.Host.StepUntil(() => load.IsDone, 60));
        Assert.True(ticks > before);
        int after = ticks;
        m_Fixture.Host.StepFrames(3);
        Assert.True(ticks > after);
        // Without this the test could pass with the old scene still in place.
        Assert.NotSame(m_Fixture.Scene, KelvoChase.Game.App.Scenes.MainScene.Current);
    }

    [Fact]
    public void Ending_one_sounding_power_up_hands_the_source_to_another_still_running()
    {
        m_Fixture.StartRunAndMove();
        var controller = m_Fixture.Track.Rider()!;
        var source = new SceneObject("Powerup Source").AddComponent<AudioSource>();
        controller.powerupSource = source;

        CoinMagnet magnet = new SceneObject("Magnet").AddComponent<CoinMagnet>();
        magnet.duration = 1f;
        magnet.activatedSound = AudioSynth.Sine("magnet", 440f, 1f);
        Score2Multiplier doubler = new SceneObject("x2").AddComponent<Score2Multiplier>();
        doubler.duration = 5f;
        doubler.activatedSound = AudioSynth.Sine("x2", 660f, 1f);

        // The order and the lengths matter: the magnet starts last and takes the source, then ends
        // after one second while the doubler still has about four to run.
        controller.UseConsumable(doubler);
        m_Fixture.Host.Step();
        controller.UseConsumable(magnet);
        m_Fixture.Host.Step();
        Assert.Same(magnet.activatedSound, source.Clip);

        Assert.True(m_Fixture.Host.StepUntil(() => !controller.consumables.Contains(magnet), 120));
        Assert.Same(doubler.activatedSound, source.Clip);
        Assert.True(source.IsPlaying);
    }
}
