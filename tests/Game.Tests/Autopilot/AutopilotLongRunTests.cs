using KelvoChase.Game.Runner;
using Xunit.Abstractions;

namespace KelvoChase.Game.Tests.Autopilot;

public sealed class AutopilotLongRunTests : IDisposable
{
    private readonly AutopilotRun m_Run = new(course: true);
    private readonly ITestOutputHelper m_Output;

    public AutopilotLongRunTests(ITestOutputHelper output) => m_Output = output;

    public void Dispose() => m_Run.Dispose();

    [Theory]
    [InlineData(11)]
    [InlineData(2024)]
    public void Three_minutes_on_the_obstacle_course_cost_at_most_two_hits(int seed)
    {
        m_Run.StartRunAndMove(seed);
        CharacterInputController controller = m_Run.Controller;
        int jumps = controller.jumpCount, slides = controller.slideCount, laneChanges = controller.laneChangeCount;

        int moving = 0;
        const int minutes = 3;
        Assert.True(m_Run.Host.StepUntil(() => m_Run.Track.isMoving && ++moving >= minutes * 60 * 60, minutes * 60 * 60 * 2), "the run stalled");

        int j = controller.jumpCount - jumps, s = controller.slideCount - slides, l = controller.laneChangeCount - laneChanges;
        m_Output.WriteLine($"distance {m_Run.Track.worldDistance:F0}, hits {m_Run.Hits}, jumps {j}, slides {s}, lane changes {l}, coins {controller.coins}");

        // Every kind came up many times: the road really was full of obstacles.
        Assert.True(j > 20 && s > 15 && l > 30, $"too few moves: {j} jumps, {s} slides, {l} lane changes");
        Assert.InRange(m_Run.Hits, 0, 2);
    }
}
