/*
 * Loses one simulated run in process and checks the traces it leaves in a session folder. The
 * simulation's result is the yardstick: its coins and score are compared with the JSON that the
 * save command prints for the same folder. The analytics log is read last, from that folder too.
 */
using System.Text.Json;
using KelvoChase.Desktop;
using KelvoChase.Game.App;
using KelvoChase.Game.Platform;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Desktop.Tests;

public sealed class EndToEndTests : IDisposable
{
    private readonly TestSession m_Session = new();

    private string Dir => m_Session.Folder;

    public void Dispose() => m_Session.Dispose();

    [Fact]
    public void A_session_from_the_loadout_through_a_lost_run_and_the_results_leaves_its_coins_and_score_in_the_save()
    {
        // Without a bot the rider keeps to the centre lane and runs into the road's obstacles.
        SimulationResult run = RunSimulation.Run(new SimulationOptions(Seconds: 240f, Seed: 11, SkipTutorial: true));
        Assert.Equal("GameOver", run.State);
        Assert.Equal(1, run.Popups);
        Assert.Equal(0, run.Lives);

        var output = new StringWriter();
        // The save is read back through the command line, so the figures come from the stored data
        // and not from the result object.
        Assert.Equal(0, new GameCommandLine().Run(new[] { "save", "show", "--data-dir", Dir }, output, new StringWriter()));

        using JsonDocument save = JsonDocument.Parse(output.ToString());
        JsonElement root = save.RootElement;
        Assert.Equal(run.Coins, root.GetProperty("coins").GetInt32());
        // Score and name must match within one entry, so other entries on the board do no harm.
        Assert.Contains(root.GetProperty("highscores").EnumerateArray(), h => h.GetProperty("score").GetInt32() == run.Score && h.GetProperty("name").GetString() == "VARKO");
        Assert.True(root.GetProperty("tutorialDone").GetBoolean());

        // Flushed before the read, so events still waiting to be written are in the file.
        Analytics.Service.Flush();
        string[] events = File.ReadAllLines(Path.Combine(Dir, "analytics.jsonl"));
        Assert.Contains(events, e => e.Contains("\"game_start\"", StringComparison.Ordinal));
        Assert.Contains(events, e => e.Contains("\"game_over\"", StringComparison.Ordinal));
        Assert.Contains(events, e => e.Contains("\"user_end_session\"", StringComparison.Ordinal));
    }
}
