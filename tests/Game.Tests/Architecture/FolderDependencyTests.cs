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
    [Fact]
    public void NoFoldersFormACycle()
    {
        var references = FolderDependencies.Read(FolderDependencies.SourceFolder());
        var report = new StringBuilder();
        foreach (var cycle in FolderDependencies.Cycles(references))
            report.AppendLine($"These folders reach each other through a chain of uses: {string.Join(", ", cycle)}.");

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
        foreach (var (a, b) in pairs)
            report.AppendLine($"{a} and {b} use each other:").Append(FolderDependencies.Describe(references, a, b));
        Assert.True(report.Length == 0, report.ToString());
    }
}
