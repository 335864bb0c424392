/*
 * Checks the autopilot's finger from both ends: the touches it puts into TouchInput and the move
 * the rider's controller makes of them. A callback run before each frame advances the finger and
 * records the touch, then the controller's lane and counters are compared with their values before
 * the swipe. The road is empty, so no obstacle disturbs the result.
 */
using KelvoChase.Engine.Input;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.Tests.Autopilot;

public sealed class AutopilotFingerTests : IDisposable
{
    private readonly AutopilotRun m_Run = new(course: false);

    /// <summary>
    /// TouchInput is static, so touches and the screen size set by a case would otherwise carry
    /// over into later tests.
    /// </summary>
    public void Dispose()
    {
        TouchInput.Clear();
        TouchInput.ScreenWidth = 1280;
        TouchInput.ScreenHeight = 720;
        m_Run.Dispose();
    }

    public static TheoryData<AutopilotMove, int, int> Swipes()
    {
        var data = new TheoryData<AutopilotMove, int, int>();
        foreach (AutopilotMove move in new[] { AutopilotMove.LEFT, AutopilotMove.RIGHT, AutopilotMove.JUMP, AutopilotMove.SLIDE })
        {
            // A portrait phone, a landscape window and a wide screen: the threshold follows the width.
            data.Add(move, 720, 1280);
            data.Add(move, 1280, 720);
            data.Add(move, 3840, 1080);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_swipe_lands_moves_past_one_percent_of_the_width_and_lifts_making_exactly_its_move(AutopilotMove move, int width, int height)
    {
        m_Run.StartRunAndMove(seed: 3);
        TouchInput.ScreenWidth = width;
        TouchInput.ScreenHeight = height;
        CharacterInputController controller = m_Run.Controller;
        var finger = new AutopilotFinger();
        var seen = new List<Touch?>();
        // The first frame begins the swipe and later ones advance it. The touch is recorded after
        // that step, with null standing for a frame without exactly one finger down.
        m_Run.Host.BeforeFrame = frame =>
        {
            if (seen.Count == 0)
                finger.Begin(move);
            else
                finger.Advance();
            seen.Add(TouchInput.TouchCount == 1 ? TouchInput.GetTouch(0) : null);
        };

        int lane = controller.CurrentLane, jumps = controller.jumpCount, slides = controller.slideCount;
        // Two frames beyond the swipe show that the finger stays lifted and that no second move
        // follows.
        m_Run.Host.StepFrames(AutopilotFinger.k_FramesPerSwipe + 2);

        Assert.Equal(new TouchPhase?[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended, null, null }, seen.Select(t => t?.Phase).ToArray());
        Assert.Single(seen.Where(t => t is not null).Select(t => t!.Value.FingerId).Distinct());
        float travel = (seen[1]!.Value.Position - seen[0]!.Value.Position).Length();
        // The threshold follows the width even for vertical swipes: at 3840 by 1080 a jump must
        // travel more than 38.4 pixels, at 720 wide more than 7.2.
        Assert.True(travel > 0.01f * width, $"a swipe of {travel} pixels does not pass 1% of {width}");
        Assert.InRange(seen[0]!.Value.Position.Y, 0, height);

        int expectedLane = lane + (move == AutopilotMove.LEFT ? -1 : move == AutopilotMove.RIGHT ? 1 : 0);
        Assert.Equal(expectedLane, controller.CurrentLane);
        // All three results are checked for every move, so a swipe that also triggers another move
        // fails.
        Assert.Equal(jumps + (move == AutopilotMove.JUMP ? 1 : 0), controller.jumpCount);
        Assert.Equal(slides + (move == AutopilotMove.SLIDE ? 1 : 0), controller.slideCount);
    }
}
