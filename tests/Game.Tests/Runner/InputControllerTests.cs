/*
 * Checks how touches turn into lane changes, jumps and slides, and how far those moves carry the
 * rider. Each test feeds touches through the static TouchInput and steps the fixture's runner one
 * frame at a time, so the controller sees a swipe as a series of frames. The run is already moving
 * when a test starts, with the rider in the middle lane, 1, between 0 and 2. Touches are shared
 * state and are cleared on disposal.
 */
using System.Numerics;
using KelvoChase.Engine.Input;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Tests.Track;

namespace KelvoChase.Game.Tests.Runner;

public sealed class InputControllerTests : IDisposable
{
    /// <summary>
    /// A round width makes the threshold easy to read: one percent of 1000 is 10 pixels.
    /// </summary>
    private const int k_Width = 1000;
    private static readonly Vector2 s_Start = new(500, 300);
    private readonly TrackFixture m_Fixture = new();

    public InputControllerTests()
    {
        TouchInput.ScreenWidth = k_Width;
        m_Fixture.BeginAndStartMoving();
    }

    public void Dispose()
    {
        TouchInput.Clear();
        m_Fixture.Dispose();
    }

    private CharacterInputController Controller => m_Fixture.Controller;

    /// <summary>
    /// Sets the whole list of touches for one frame and then runs it; called with nothing, it is a
    /// frame with no finger down.
    /// </summary>
    private void Frame(params Touch[] touches)
    {
        TouchInput.SetTouches(touches);
        m_Fixture.Runner.Step();
    }

    /// <summary>
    /// Plays one complete swipe over four frames. The delta is the total distance from the start,
    /// reached in a single move, and the last, empty frame lifts the finger so that the next swipe
    /// starts afresh.
    /// </summary>
    private void Swipe(Vector2 delta)
    {
        Frame(new Touch(0, s_Start, TouchPhase.Began));
        Frame(new Touch(0, s_Start + delta, TouchPhase.Moved));
        Frame(new Touch(0, s_Start + delta, TouchPhase.Ended));
        Frame();
    }

    public static TheoryData<float, float, int, int, int> Swipes => new()
    {
        // dx, dy (pixels on a 1000-wide screen) -> lane change, jumps, slides
        { 10f, 0f, 0, 0, 0 },      // exactly 1%: nothing
        { 10.5f, 0f, 1, 0, 0 },    // just over: right
        { -30f, 0f, -1, 0, 0 },
        { 20f, 20f, 1, 0, 0 },     // |dx| = |dy| is a lane change
        { 0f, 20f, 0, 1, 0 },      // up: jump
        { 0f, -20f, 0, 0, 1 },     // down: slide
        { 0f, 10.5f, 0, 1, 0 },    // vertical uses the width too
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_swipe_acts_once_it_passes_one_percent_of_the_screen_width(float dx, float dy, int lane, int jumps, int slides)
    {
        int startLane = Controller.CurrentLane;
        // The counts are compared by difference, so moves made before the swipe do not matter.
        int j = Controller.jumpCount, s = Controller.slideCount;
        Swipe(new Vector2(dx, dy));
        Assert.Equal(startLane + lane, Controller.CurrentLane);
        Assert.Equal(jumps, Controller.jumpCount - j);
        Assert.Equal(slides, Controller.slideCount - s);
    }

    [Fact]
    public void One_touch_acts_only_once_however_far_it_moves()
    {
        Frame(new Touch(0, s_Start, TouchPhase.Began));
        Frame(new Touch(0, s_Start + new Vector2(-30, 0), TouchPhase.Moved));
        Frame(new Touch(0, s_Start + new Vector2(-90, 0), TouchPhase.Moved));
        Frame(new Touch(0, s_Start + new Vector2(-150, 0), TouchPhase.Moved));
        Assert.Equal(0, Controller.CurrentLane);
    }

    [Fact]
    public void Two_fingers_stop_detection_and_the_swipe_resumes_with_one()
    {
        Frame(new Touch(0, s_Start, TouchPhase.Began));
        Frame(new Touch(0, s_Start + new Vector2(40, 0), TouchPhase.Moved), new Touch(1, s_Start, TouchPhase.Began));
        Assert.Equal(1, Controller.CurrentLane);
        // The finger has not moved since the frame before, yet the lane changes now. The distance
        // is therefore taken from where the touch began, 40 pixels or 4% of the width, and the
        // second finger only held the decision back.
        Frame(new Touch(0, s_Start + new Vector2(40, 0), TouchPhase.Moved));
        Assert.Equal(2, Controller.CurrentLane);
    }

    [Fact]
    public void Lane_changes_past_the_edges_are_ignored()
    {
        Swipe(new Vector2(-30, 0));
        Swipe(new Vector2(-30, 0));
        Assert.Equal(0, Controller.CurrentLane);
        // From lane 0 the first two swipes reach lanes 1 and 2, and the third has nowhere to go.
        Swipe(new Vector2(30, 0));
        Swipe(new Vector2(30, 0));
        Swipe(new Vector2(30, 0));
        Assert.Equal(2, Controller.CurrentLane);
    }

    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, true, true, false)]
    [InlineData(2, true, true, true)]
    public void In_the_tutorial_only_the_lessons_reached_allow_their_moves(int lesson, bool laneAllowed, bool jumpAllowed, bool slideAllowed)
    {
        m_Fixture.Track.isTutorial = true;
        Controller.currentTutorialLevel = lesson;
        Assert.Equal(laneAllowed, Controller.CheckTutorialMove(0));
        Assert.Equal(jumpAllowed, Controller.CheckTutorialMove(1));
        Assert.Equal(slideAllowed, Controller.CheckTutorialMove(2));
        // Each check also updates this flag, so the order of calls matters. The last one asked
        // about move 2, which leaves the flag set unless the lesson is 2; asking about the
        // lesson's own move then clears it.
        Assert.Equal(lesson != 2, Controller.tutorialWaitingForValidation);
        Controller.CheckTutorialMove(lesson);
        Assert.False(Controller.tutorialWaitingForValidation);
    }

    [Fact]
    public void At_lesson_one_a_downward_swipe_jumps()
    {
        m_Fixture.Track.isTutorial = true;
        Controller.currentTutorialLevel = 1;
        int j = Controller.jumpCount;
        // Lesson one refuses the slide but allows the jump, and the downward swipe ends up as the
        // move that is allowed.
        Swipe(new Vector2(0, -30));
        Assert.Equal(j + 1, Controller.jumpCount);
        Assert.False(Controller.isSliding);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Jumps_and_slides_cover_their_length_times_one_plus_the_speed_ratio(float ratio)
    {
        var track = m_Fixture.Track;
        // Places the speed between the least and the greatest: ratio 0 gives the least speed and a
        // jump of its plain length, ratio 1 the greatest speed and twice that length.
        track.m_Speed = track.minSpeed + ratio * (track.maxSpeed - track.minSpeed);
        track.m_lastMaxSpeed = track.m_Speed;
        float expected = Controller.jumpLength * (1f + ratio);

        Swipe(new Vector2(0, 30));
        Assert.True(Controller.isJumping);
        // The jump began on the swipe's second frame and two more frames have passed, so the
        // distance measured from here falls short of the full length. The range allows more room
        // below than above for this, and the room above covers the last frame's overshoot.
        float start = track.worldDistance;
        Assert.True(m_Fixture.Runner.StepUntil(() => !Controller.isJumping, 600));
        float covered = track.worldDistance - start;
        Assert.InRange(covered, expected - 0.5f, expected + 0.3f);

        Swipe(new Vector2(0, -30));
        Assert.True(Controller.isSliding);
        start = track.worldDistance;
        Assert.True(m_Fixture.Runner.StepUntil(() => !Controller.isSliding, 600));
        Assert.InRange(track.worldDistance - start, Controller.slideLength * (1f + ratio) - 0.5f, Controller.slideLength * (1f + ratio) + 0.3f);
    }

    [Fact]
    public void Jumping_while_sliding_stops_the_slide_and_restores_the_box()
    {
        var box = m_Fixture.Collider.collider!;
        // Taken before the slide shrinks the box, so it is the standing size that the jump must
        // bring back.
        Vector3 size = box.Size;
        Swipe(new Vector2(0, -30));
        Assert.True(Controller.isSliding);
        Swipe(new Vector2(0, 30));
        Assert.False(Controller.isSliding);
        Assert.True(Controller.isJumping);
        Assert.Equal(size, box.Size);
    }
}
