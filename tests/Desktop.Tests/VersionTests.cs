/*
 * Checks that the version number agrees wherever it appears: in the assembly, in the output of the
 * version option, in the log and in the analytics events. The first test compares values inside
 * this process, and the other two run the program as a child and read what it printed or wrote.
 * Each test has its own folder under the temp path, removed on disposal.
 */
using System.Reflection;
using System.Text.Json;
using KelvoChase.Game.App;

namespace KelvoChase.Desktop.Tests;

/// <summary>The build's one version number, wherever a player or a report meets it.</summary>
public sealed class VersionTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kc-version-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // The folder may never have been made, as in the test of the version option. The
            // DirectoryNotFoundException this raises is an IOException, so the catch below covers
            // it.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_number_is_the_builds_own_without_the_commit_the_compiler_may_append()
    {
        Version? built = typeof(Program).Assembly.GetName().Version;

        // A suffix after a dash or a dot may follow the three parts, but a plus sign may not,
        // which keeps build metadata out.
        Assert.Matches(@"^\d+\.\d+\.\d+([-.][0-9A-Za-z.-]+)?$", Game.Support.GameVersion.Number);
        Assert.NotNull(built);
        Assert.StartsWith(built.ToString(3), Game.Support.GameVersion.Number, StringComparison.Ordinal);
        // The game and the program it runs in are one build: both carry the same number.
        Assert.Equal(
            typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0],
            Game.Support.GameVersion.Number);
    }

    [Fact]
    public void The_version_option_prints_the_name_and_number_and_starts_nothing()
    {
        // Pointing XDG_DATA_HOME at a folder that does not exist yet lets the last assertion
        // notice a data folder made there.
        ChildProgram.Outcome run = ChildProgram.Run(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = _dir }, "--version");

        Assert.True(run.Code == 0, run.ToString());
        Assert.Equal("Kelvo Chase " + Game.Support.GameVersion.Number, run.Output.Trim());
        Assert.False(Directory.Exists(_dir), "asking for the version makes no data folder");
    }

    [Fact]
    public void A_simulation_names_the_version_in_its_logs_first_line_and_in_the_session_end_event()
    {
        string data = Path.Combine(_dir, "data");
        ChildProgram.Outcome run = ChildProgram.Run("simulate", "--seconds", "1", "--skip-tutorial", "--data-dir", data);

        Assert.True(run.Code == 0, run.ToString());
        string first = File.ReadLines(Path.Combine(data, "kelvo-chase.log")).First();
        Assert.StartsWith($"Kelvo Chase {Game.Support.GameVersion.Number} on ", first, StringComparison.Ordinal);
        // Assert.Single also fails when the event was written twice, so the session must end once
        // in the file.
        string ended = Assert.Single(File.ReadAllLines(Path.Combine(data, "analytics.jsonl")), l => l.Contains("\"user_end_session\"", StringComparison.Ordinal));
        using JsonDocument json = JsonDocument.Parse(ended);
        Assert.Equal(Game.Support.GameVersion.Number, json.RootElement.GetProperty("parameters").GetProperty("version").GetString());
    }
}
