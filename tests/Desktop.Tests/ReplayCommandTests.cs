/*
 * Drives the simulate, replay and script commands as child processes that share one data folder
 * per test. The constructor plays a whole run first and keeps the path of the replay it reports.
 * One test then verifies that replay and altered copies of it, the other reaches it through the
 * interface and reads the program's log to learn which file was asked for. Exit code 0 means
 * verified, 1 a readable replay whose run gives another result, and 2 a file that is refused.
 */
using System.Text.Json;
using KelvoChase.Game.Replays;

namespace KelvoChase.Desktop.Tests;

/// <summary>
/// Replays through the real program: a lost run leaves one, "replay --verify" re-plays it, a
/// forged or damaged one is told apart, and "Watch" on the local table asks for that run's file.
/// </summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "kc-replay-" + Guid.NewGuid().ToString("N"));
    private readonly string m_Replay;

    /// <summary>
    /// xUnit calls this before each test, so both start from a folder of their own holding one
    /// finished run.
    /// </summary>
    public ReplayCommandTests()
    {
        Directory.CreateDirectory(m_Dir);
        // Nobody steers: the rider loses its lives, the pop-up runs out and the run enters the local table.
        ChildProgram.Outcome run = ChildProgram.Run("simulate", "--seconds", "200", "--seed", "3", "--skip-tutorial", "--data-dir", Data);
        Assert.True(run.Code == 0, run.ToString());
        JsonElement result = JsonDocument.Parse(run.Output).RootElement;
        Assert.Equal("GameOver", result.GetProperty("state").GetString());
        m_Replay = result.GetProperty("replay").GetString()!;
        Assert.True(File.Exists(m_Replay), m_Replay);
    }

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    private string Data => Path.Combine(m_Dir, "data");

    [Fact]
    public void A_kept_replay_verifies_and_a_forged_or_damaged_one_does_not()
    {
        ChildProgram.Outcome verified = ChildProgram.Run("replay", m_Replay, "--verify");
        Assert.True(verified.Code == 0, verified.ToString());
        JsonElement json = JsonDocument.Parse(verified.Output).RootElement;
        Assert.True(json.GetProperty("verified").GetBoolean());
        // The seed given to simulate in the constructor must come back out of the replay file.
        Assert.Equal(3, json.GetProperty("seed").GetInt32());
        foreach (string field in new[] { "score", "distance", "coins", "premium", "steps" })
            Assert.True(json.TryGetProperty(field, out _), field);

        // Sealed again with a better score: a well-formed file whose run does not give it.
        Assert.Equal(ReplayReadError.NONE, ReplayFile.TryRead(File.ReadAllBytes(m_Replay), null, out Replay? replay, out _));
        string forged = Path.Combine(m_Dir, "forged.kcr");
        // ReplayFile.Write produces a file that reads well, so only playing the run again can
        // expose the doubled score. That is why exit code 1 is expected here, not 2.
        File.WriteAllBytes(forged, ReplayFile.Write(replay! with { outcome = replay.outcome with { score = replay.outcome.score * 2 } }));
        ChildProgram.Outcome notReproduced = ChildProgram.Run("replay", forged, "--verify");
        Assert.True(notReproduced.Code == 1, notReproduced.ToString());
        Assert.False(JsonDocument.Parse(notReproduced.Output).RootElement.GetProperty("verified").GetBoolean());

        string otherVersion = Path.Combine(m_Dir, "old.kcr");
        // Only the version differs from the kept replay, and the refusal has to name it.
        File.WriteAllBytes(otherVersion, ReplayFile.Write(replay with { gameVersion = "0.0.1" }));
        string cut = Path.Combine(m_Dir, "cut.kcr");
        File.WriteAllBytes(cut, File.ReadAllBytes(m_Replay)[..40]);
        // Each file is paired with a piece of the message it must cause, so the four refusals are
        // told apart though they share exit code 2. The save comes from the constructor's run: it
        // exists and can be read, but is no replay.
        foreach ((string file, string said) in new[] { (otherVersion, "0.0.1"), (cut, "cut"), (Path.Combine(m_Dir, "missing.kcr"), "could not be read"), (Path.Combine(Data, "save.bin"), "not a replay") })
        {
            ChildProgram.Outcome refused = ChildProgram.Run("replay", file, "--verify");
            Assert.True(refused.Code == 2, refused.ToString());
            Assert.Contains(said, refused.Errors, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Watch_on_the_local_table_asks_for_that_runs_replay()
    {
        string script = Path.Combine(m_Dir, "watch.txt");
        File.WriteAllText(script, """
            press Start
            wait-until Run 20
            press Leaderboard
            press Your best runs
            wait-until Watch 5
            press Watch
            wait 0.5
            """);
        // Playing in the constructor's data folder matters: the tutorial is already skipped there
        // and the lost run is in the local table, so there is a row to watch.
        ChildProgram.Outcome run = ChildProgram.Run("script", script, "--data-dir", Data);
        Assert.True(run.Code == 0, run.ToString());

        string log = File.ReadAllText(Path.Combine(Data, "kelvo-chase.log"));
        // Single also fails the test if the request was logged twice.
        string asked = log.Split('\n').Single(l => l.Contains("Asked to show the replay", StringComparison.Ordinal));
        // Cuts out the path between the first "replay " and the first semicolon of the line:
        // "Asked to show the replay /d/best-1.kcr; more" gives "/d/best-1.kcr". A change to the
        // wording of that log message breaks this.
        string file = asked[(asked.IndexOf("replay ", StringComparison.Ordinal) + "replay ".Length)..asked.IndexOf(';', StringComparison.Ordinal)];
        Assert.StartsWith("best-", Path.GetFileName(file), StringComparison.Ordinal);
        // The table's file has a name of its own, so equal bytes are what ties it to the run
        // played in the constructor.
        Assert.Equal(File.ReadAllBytes(m_Replay), File.ReadAllBytes(file));
    }
}
