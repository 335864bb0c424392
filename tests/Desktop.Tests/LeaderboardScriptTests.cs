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

    /// <summary>A name only the service knows: the nameplate is on the screens anyway.</summary>
    private const string k_Rival = "Rival";

    /// <summary>Lose a run, then find the service's list on the results' board and on the full boards of the results and the loadout.</summary>
    private const string k_Script = """
        press Start
        wait-until Run 20
        press Run
        wait 2
        wait-until No thanks 180
        press No thanks
        wait 1
        press-if-shown Done
        wait-until Run again 10
        wait-until Rival 30
        expect YOUR SCORE
        press Leaderboard
        wait-until Rival 10
        press Close
        press Loadout
        wait-until Run 10
        press Leaderboard
        wait-until Rival 10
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

    /// <summary>A service on <paramref name="database"/> with a rival's score already on it.</summary>
    private static async Task<LeaderboardServer> ServiceWithRival(string database, string writeCode, string readCode)
    {
        var options = new LeaderboardServerOptions { WriteCode = writeCode, ReadCode = readCode, Database = "sqlite:" + database };
        options.Urls.Add("http://127.0.0.1:0");
        LeaderboardServer server = await LeaderboardServer.StartAsync(options);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        Assert.Equal("OK", await http.GetStringAsync(new Uri($"{writeCode}/add/{k_Rival}/1", UriKind.Relative)));
        return server;
    }

    private static async Task<string[][]> ListOf(LeaderboardServer server, string readCode)
    {
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        string list = await http.GetStringAsync(new Uri(readCode + "/pipe/10", UriKind.Relative));
        return list.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(static l => l.Split('|')).ToArray();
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
    public async Task With_no_address_set_the_game_runs_its_own_board_and_shows_the_lost_run_on_it()
    {
        // The session before made the folder's codes; a rival's score waits in the folder's database.
        string codes = Path.Combine(Data, "leaderboard-codes.json");
        JsonElement made = JsonDocument.Parse(File.ReadAllText(codes)).RootElement;
        string writeCode = made.GetProperty("writeCode").GetString()!;
        string readCode = made.GetProperty("readCode").GetString()!;
        string database = Path.Combine(Data, "leaderboard.db");
        await (await ServiceWithRival(database, writeCode, readCode)).DisposeAsync();

        // No codes from the machine either: the game uses its own for the data folder.
        ChildProgram.Outcome run = Play(new Dictionary<string, string?> { ["LEADERBOARD_WRITE_CODE"] = null, ["LEADERBOARD_READ_CODE"] = null });

        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(codes));
        string log = File.ReadAllText(Path.Combine(Data, "kelvo-chase.log"));
        Assert.Contains("The game's own leaderboard listens on http://127.0.0.1:", log, StringComparison.Ordinal);
        Assert.DoesNotContain(writeCode, log, StringComparison.Ordinal);
        Assert.DoesNotContain(writeCode, run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain(writeCode, run.Output, StringComparison.Ordinal);

        // The run's score was kept in the folder's database under the nameplate.
        await using LeaderboardServer after = await ServiceWithRival(database, writeCode, readCode);
        string[][] entries = await ListOf(after, readCode);
        Assert.Equal(new[] { k_Nameplate, k_Rival }, entries.Select(static e => e[0]));
        Assert.Equal(LocalBest().ToString(System.Globalization.CultureInfo.InvariantCulture), entries[0][1]);
    }

    [Fact]
    public async Task A_service_given_by_its_address_receives_the_nameplate_and_the_runs_score()
    {
        string folder = Path.Combine(m_Dir, "service");
        Directory.CreateDirectory(folder);
        string writeCode = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        string readCode = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        await using LeaderboardServer server = await ServiceWithRival(Path.Combine(folder, "scores.db"), writeCode, readCode);

        ChildProgram.Outcome run = Play(
            new Dictionary<string, string?> { ["LEADERBOARD_WRITE_CODE"] = writeCode, ["LEADERBOARD_READ_CODE"] = readCode },
            "--leaderboard-url", server.BaseAddress.AbsoluteUri);

        string[][] entries = await ListOf(server, readCode);
        Assert.Equal(new[] { k_Nameplate, k_Rival }, entries.Select(static e => e[0]));
        Assert.Equal(LocalBest().ToString(System.Globalization.CultureInfo.InvariantCulture), entries[0][1]);
        Assert.DoesNotContain("The game's own leaderboard listens", File.ReadAllText(Path.Combine(Data, "kelvo-chase.log")), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(Data, "leaderboard.db")));
        Assert.DoesNotContain(writeCode, run.Errors, StringComparison.Ordinal);
    }
}
