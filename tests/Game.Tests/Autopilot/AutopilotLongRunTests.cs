using KelvoChase.Game.Runner;
using Xunit.Abstractions;

namespace KelvoChase.Game.Tests.Autopilot;

public sealed class AutopilotLongRunTests
{
    private readonly ITestOutputHelper m_Output;

    public AutopilotLongRunTests(ITestOutputHelper output) => m_Output = output;

    [Theory]
    [InlineData("course", 11)]
    [InlineData("course", 2024)]
    [InlineData("game", 2)]
    [InlineData("game", 3)]
    public void Three_minutes_of_riding_cost_at_most_two_hits(string road, int seed)
    {
        // The obstacle course throws all five shapes at the rider; the game's own roads carry its real obstacle models.
        using var run = new AutopilotRun(course: road == "course" ? true : null);
        run.StartRunAndMove(seed);
        CharacterInputController controller = run.Controller;
        int jumps = controller.jumpCount, slides = controller.slideCount, laneChanges = controller.laneChangeCount;

        int moving = 0;
        const int minutes = 3;
        Assert.True(run.Host.StepUntil(() => run.Track.isMoving && ++moving >= minutes * 60 * 60, minutes * 60 * 60 * 2), "the run stalled");

        int j = controller.jumpCount - jumps, s = controller.slideCount - slides, l = controller.laneChangeCount - laneChanges;
        m_Output.WriteLine($"distance {run.Track.worldDistance:F0}, hits {run.Hits}, jumps {j}, slides {s}, lane changes {l}, coins {controller.coins}");

        // Every kind of move came up many times: the road really was full of obstacles.
        Assert.True(j > 20 && s > 10 && l > 30, $"too few moves: {j} jumps, {s} slides, {l} lane changes");
        Assert.InRange(run.Hits, 0, 2);
    }
}
