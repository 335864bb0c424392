using System.Security.Cryptography;
using System.Text.Json;
using KelvoChase.Leaderboard;

namespace KelvoChase.Desktop.Tests;

/// <summary>
/// The online leaderboard played by the real program from the title on: a lost run's score
/// reaches the service and comes back on the results' board, against the game's own service
/// and against one given by --leaderboard-url.
/// </summary>
public sealed class LeaderboardScriptTests : IDisposable
{
    private const string k_Nameplate = "VARKO";

    /// <summary>Lose a run, see the nameplate on the results' board and on the full boards of the results and the loadout.</summary>
    private const string k_Script = """
        press Start
        wait-until Run 20
        press Run
        wait 2
        wait-until No thanks 180
        press No thanks
        wait-until Run again 10
        wait-until VARKO 30
        expect YOUR SCORE
        press Leaderboard
        wait-until VARKO 10
        press Close
        press Loadout
        wait-until Run 10
        press Leaderboard
        wait-until VARKO 10
        """;

    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "kc-lbscript-" + Guid.NewGuid().ToString("N"));

    public LeaderboardScriptTests()
    {
        Directory.CreateDirectory(m_Dir);
        // A session before finished the tutorial, so the loadout's run button starts a real run.
        Assert.Equal(0, ChildProgram.Run("simulate", "--seconds", "1", "--skip-tutorial", "--data-dir", Data).Code);
    }

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    private string Data => Path.Combine(m_Dir, "data");

    private ChildProgram.Outcome Play(IReadOnlyDictionary<string, string?>? environment, params string[] options)
    {
        string file = Path.Combine(m_Dir, "steps.txt");
        File.WriteAllText(file, k_Script);
        ChildProgram.Outcome run = ChildProgram.Run(environment, new[] { "script", file, "--data-dir", Data }.Concat(options).ToArray());
        Assert.True(run.Code == 0, run.ToString());
        foreach (string line in run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            Assert.True(JsonDocument.Parse(line).RootElement.GetProperty("ok").GetBoolean(), line);
        return run;
    }

    private int LocalBest()
    {
        ChildProgram.Outcome show = ChildProgram.Run("save", "show", "--data-dir", Data);
        Assert.True(show.Code == 0, show.ToString());
        JsonElement best = JsonDocument.Parse(show.Output).RootElement.GetProperty("highscores")[0];
        Assert.Equal(k_Nameplate, best.GetProperty("name").GetString());
        return best.GetProperty("score").GetInt32();
    }

    [Fact]
    public void With_no_address_set_the_game_runs_its_own_board_and_shows_the_lost_run_on_it()
    {
        // No codes from the machine either: the game makes its own for the data folder.
        ChildProgram.Outcome run = Play(new Dictionary<string, string?> { ["LEADERBOARD_WRITE_CODE"] = null, ["LEADERBOARD_READ_CODE"] = null });

        Assert.True(File.Exists(Path.Combine(Data, "leaderboard.db")));
        string codes = Path.Combine(Data, "leaderboard-codes.json");
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(codes));
        string writeCode = JsonDocument.Parse(File.ReadAllText(codes)).RootElement.GetProperty("writeCode").GetString()!;
        string log = File.ReadAllText(Path.Combine(Data, "kelvo-chase.log"));
        Assert.Contains("The game's own leaderboard listens on http://127.0.0.1:", log, StringComparison.Ordinal);
        Assert.DoesNotContain(writeCode, log, StringComparison.Ordinal);
        Assert.DoesNotContain(writeCode, run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain(writeCode, run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_service_given_by_its_address_receives_the_nameplate_and_the_runs_score()
    {
        string folder = Path.Combine(m_Dir, "service");
        Directory.CreateDirectory(folder);
        var options = new LeaderboardServerOptions
        {
            WriteCode = Convert.ToHexString(RandomNumberGenerator.GetBytes(12)),
            ReadCode = Convert.ToHexString(RandomNumberGenerator.GetBytes(12)),
            Database = "sqlite:" + Path.Combine(folder, "scores.db"),
        };
        options.Urls.Add("http://127.0.0.1:0");
        await using LeaderboardServer server = await LeaderboardServer.StartAsync(options);

        ChildProgram.Outcome run = Play(
            new Dictionary<string, string?> { ["LEADERBOARD_WRITE_CODE"] = options.WriteCode, ["LEADERBOARD_READ_CODE"] = options.ReadCode },
            "--leaderboard-url", server.BaseAddress.AbsoluteUri);

        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        string list = await http.GetStringAsync(new Uri(options.ReadCode + "/pipe/10", UriKind.Relative));
        string[] entry = Assert.Single(list.Split('\n', StringSplitOptions.RemoveEmptyEntries)).Split('|');
        Assert.Equal(k_Nameplate, entry[0]);
        Assert.Equal(LocalBest().ToString(System.Globalization.CultureInfo.InvariantCulture), entry[1]);
        Assert.False(File.Exists(Path.Combine(Data, "leaderboard.db")));
        Assert.DoesNotContain(options.WriteCode, run.Errors, StringComparison.Ordinal);
    }
}
