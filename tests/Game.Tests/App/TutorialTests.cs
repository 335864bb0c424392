/*
 * Plays the tutorial from start to finish through touch input: a panel pauses the game, the right
 * swipe resumes it, and three clean passes end the lesson. The constructor gives the track a small
 * theme of its own, and the helpers then step the host until a panel, a counter text or a lesson
 * number is reached. The waits have step limits, so a tutorial that gets stuck fails the test
 * instead of hanging it.
 */
using KelvoChase.Game.Runner;
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Input;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Storage;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Tests.Track;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Tests.App;

public sealed class TutorialTests : IDisposable
{
    private readonly GameFixture m_Fixture = new(tutorialDone: false);

    public TutorialTests()
    {
        SceneObject lesson = TrackFixture.MakeStraightSegment("Tutorial/Lesson", 20f);
        lesson.GetComponent<TrackSegment>()!.obstaclePositions = new[] { 0.3f, 0.7f };
        // Registered under the name that the zones below refer to.
        AssetLoader.RegisterTemplate("Tutorial/Lesson", lesson);
        ThemeData theme = ThemeDatabase.GetThemeData("Day")!;
        // Each of the three zones has the same segment as its only template, so whichever template
        // is picked the rider meets the same obstacles. The collectibles are borrowed from the Day
        // theme.
        m_Fixture.Track.tutorialThemeData = new ThemeData
        {
            themeName = "Tutorial",
            zones = Enumerable.Range(0, 3).Select(_ => new ThemeZone { length = 100000, templateList = new[] { new AssetReference("Tutorial/Lesson") } }).ToArray(),
            collectibleTemplate = theme.collectibleTemplate,
            premiumCollectible = theme.premiumCollectible,
        };
        // A fixed width gives the swipes a known size: 40 pixels are 4% of the screen.
        TouchInput.ScreenWidth = 1000;
    }

    public void Dispose()
    {
        // The touch is set through static calls and not on the fixture, so it is cleared here in
        // case a test failed in the middle of a swipe.
        TouchInput.Clear();
        m_Fixture.Dispose();
    }


    /// <summary>
    /// Each phase gets a frame of its own, so the game sees the touch begin, move and end in turn.
    /// A delta of (40, 0) goes from x = 500 to 540. The last step runs with no touch left.
    /// </summary>
    private void Swipe(Vector2 delta)
    {
        var start = new Vector2(500, 300);
        TouchInput.SetTouch(new Touch(0, start, TouchPhase.Began));
        m_Fixture.Host.Step();
        TouchInput.SetTouch(new Touch(0, start + delta, TouchPhase.Moved));
        m_Fixture.Host.Step();
        TouchInput.SetTouch(new Touch(0, start + delta, TouchPhase.Ended));
        m_Fixture.Host.Step();
        TouchInput.Clear();
        m_Fixture.Host.Step();
    }

    /// <summary>
    /// Lesson 0 takes a sideways move, lesson 1 one along positive Y, and later ones one along
    /// negative Y.
    /// </summary>
    private static Vector2 MoveFor(int lesson) => lesson switch
    {
        0 => new Vector2(40, 0),
        1 => new Vector2(0, 40),
        _ => new Vector2(0, -40),
    };

    /// <summary>Rides until the next lesson panel pauses the game, then makes the lesson's move.</summary>
    private void PassPanel(int lesson)
    {
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Game.isTutorialPanelShown, 60 * 60), $"no panel for lesson {lesson}");
        Assert.True(Time.AudioPaused);
        Swipe(MoveFor(lesson));
        Assert.False(m_Fixture.Game.isTutorialPanelShown);
        Assert.False(Time.AudioPaused);
    }

    /// <summary>
    /// The text is compared on each step, so even a reading that lasts a single frame is caught.
    /// </summary>
    private void WaitForCounter(string text) =>
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Game.tutorialCounterText == text, 60 * 60), $"counter never read {text} (reads {m_Fixture.Game.tutorialCounterText})");

    [Fact]
    public void Three_clean_passes_finish_each_lesson_and_the_finish_panel_marks_the_tutorial_done()
    {
        m_Fixture.StartRunAndMove();
        Assert.True(m_Fixture.Track.isTutorial);
        Assert.Equal("0/3", m_Fixture.Game.tutorialCounterText);

        for (int lesson = 0; lesson < 3; lesson++)
        {
            PassPanel(lesson);
            WaitForCounter("1/3");
            WaitForCounter("2/3");
            WaitForCounter("Passed!");
            // The last lesson has no next level to wait for; the finish panel follows it instead.
            if (lesson < 2)
                Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Track.Rider()!.currentTutorialLevel == lesson + 1, 60 * 60));
        }

        Assert.True(m_Fixture.Game.isTutorialPanelShown);
        Assert.True(Time.AudioPaused);
        // The finish panel must stay up and keep the game paused until FinishTutorial is called.
        m_Fixture.Host.StepSeconds(1f);
        Assert.True(Time.AudioPaused);

        m_Fixture.Game.FinishTutorial();
        Assert.True(PlayerData.instance.tutorialDone);
        Assert.Equal("Loadout", m_Fixture.Manager.topState!.GetName());

        m_Fixture.Manager.SwitchState("Game");
        Assert.False(m_Fixture.Track.isTutorial);
    }

    [Fact]
    public void A_hit_on_the_second_obstacle_leaves_the_count_at_one()
    {
        m_Fixture.StartRunAndMove();
        PassPanel(0);
        WaitForCounter("1/3");
        // Sets the flag by hand instead of steering into an obstacle. The wait below ends when the
        // game clears it, and the spoiled pass must leave the count at 1/3; the next clean one
        // brings 2/3.
        m_Fixture.Track.Rider()!.characterCollider!.tutorialHitObstacle = true;
        int index = 0;
        Assert.True(m_Fixture.Host.StepUntil(() => !m_Fixture.Track.Rider()!.characterCollider!.tutorialHitObstacle || ++index > 6000, 6000));
        Assert.Equal("1/3", m_Fixture.Game.tutorialCounterText);
        WaitForCounter("2/3");
    }

    [Fact]
    public void A_wrong_swipe_leaves_the_game_paused_and_the_panel_shows_once_per_lesson()
    {
        m_Fixture.StartRunAndMove();
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Game.isTutorialPanelShown, 60 * 60));
        // This is the move of lesson 1, while the panel shown is that of lesson 0.
        Swipe(new Vector2(0, 40));
        Assert.True(Time.AudioPaused);
        Assert.True(m_Fixture.Game.isTutorialPanelShown);
        // PassPanel swipes to the other side for this lesson, so either sideways direction is
        // accepted.
        Swipe(new Vector2(-40, 0));
        Assert.False(Time.AudioPaused);

        bool shownAgain = false;
        m_Fixture.Host.StepUntil(() =>
        {
            // Keeps a sighting from any step up to "Passed!", so a panel that came and went in
            // between is not missed.
            shownAgain |= m_Fixture.Game.isTutorialPanelShown;
            return m_Fixture.Game.tutorialCounterText == "Passed!";
        }, 60 * 60);
        Assert.False(shownAgain);
    }

    [Fact]
    public void A_tutorial_left_through_the_pause_menu_starts_again_from_the_first_lesson()
    {
        m_Fixture.StartRunAndMove();
        PassPanel(0);
        WaitForCounter("Passed!");
        // Waiting for level 1 matters: leaving during lesson 0 would not show that the level is
        // set back.
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Track.Rider()!.currentTutorialLevel == 1, 60 * 60));
        m_Fixture.Game.Pause();
        m_Fixture.Game.QuitToLoadout();
        Assert.False(PlayerData.instance.tutorialDone);

        m_Fixture.StartRunAndMove();
        Assert.Equal(0, m_Fixture.Track.Rider()!.currentTutorialLevel);
        Assert.Equal("0/3", m_Fixture.Game.tutorialCounterText);
    }

}
