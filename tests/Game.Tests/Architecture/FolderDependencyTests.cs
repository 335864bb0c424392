using System.Text;
using Xunit.Abstractions;

namespace KelvoChase.Game.Tests.Architecture;

/// <summary>
/// The game's folders are layers: screens above the run, the run above progress, progress above
/// support and platform. Two folders that use each other are one folder in two places, and soon
/// every change touches both, so the check fails on any cycle between top folders of src/Game
/// and names every file and type that makes it.
/// </summary>
public sealed class FolderDependencyTests(ITestOutputHelper output)
{
    /// <summary>
    /// Cycles known when the check came in, still to be cut. This list may only shrink: a pair
    /// that no longer uses itself both ways must be taken off, and no new pair may join it.
    /// </summary>
    private static readonly (string A, string B)[] s_KnownTwoWayPairs =
    [
        ("Runner", "Track"),
    ];

    /// <summary>
    /// The one group of folders that still reach each other through a chain of uses (the run's
    /// own: the road, the rider and the obstacles). It may only shrink: a new
    /// folder drawn into it, or a new group, fails the check, as a new pair does.
    /// </summary>
    private static readonly string[] s_KnownCycle = ["Obstacles", "Runner", "Track"];

    [Fact]
    public void No_new_folder_is_drawn_into_a_cycle()
    {
        var references = FolderDependencies.Read(FolderDependencies.SourceFolder());
        var report = new StringBuilder();
        foreach (var cycle in FolderDependencies.Cycles(references))
        {
            var newcomers = cycle.Except(s_KnownCycle).ToList();
            if (newcomers.Count > 0)
                report.AppendLine($"{string.Join(", ", newcomers)} joined a cycle: {string.Join(" -> ", cycle)}.");
        }

        Assert.True(report.Length == 0, report.ToString());
    }

    [Fact]
    public void NoTwoFoldersUseEachOther()
    {
        var references = FolderDependencies.Read(FolderDependencies.SourceFolder());
        var pairs = FolderDependencies.TwoWayPairs(references);
        var cycles = FolderDependencies.Cycles(references);
        output.WriteLine($"Folder pairs used both ways: {pairs.Count}; largest cycle: {cycles.Select(c => c.Count).DefaultIfEmpty(0).Max()} folders.");
        foreach (var cycle in cycles)
            output.WriteLine("Cycle: " + string.Join(", ", cycle));

        var report = new StringBuilder();
        foreach (var (a, b) in pairs.Where(p => !s_KnownTwoWayPairs.Contains(p)))
            report.AppendLine($"{a} and {b} use each other:").Append(FolderDependencies.Describe(references, a, b));
        foreach (var gone in s_KnownTwoWayPairs.Where(p => !pairs.Contains(p)))
            report.AppendLine($"{gone.A} and {gone.B} no longer use each other: take them off the known list.");
        Assert.True(report.Length == 0, report.ToString());
    }
}
