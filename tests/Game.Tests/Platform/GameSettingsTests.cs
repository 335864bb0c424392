/*
 * Checks how GameSettings.Load combines defaults, a JSON file, environment variables and command
 * line values, and what it logs when one of them can't be used. Each test writes its file, if it
 * needs one, into the folder of a session that is not started, then calls Load itself. The
 * environment is passed in as a function, so the machine's own variables have no influence. Log
 * history is static and is cleared before each test, since several assertions count or rule out
 * entries.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.Platform;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Platform;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// The session is made only for its folder here; leaving it unstarted means settings are read
    /// just when a test calls Load.
    /// </summary>
    private readonly TestSession m_Session = new(start: false);

    public GameSettingsTests() => Log.ClearHistory();

    private string SettingsPath => Path.Combine(m_Session.Folder, GameSettings.k_FileName);

    /// <summary>
    /// Answers null for each name, as an environment with nothing set would.
    /// </summary>
    private static string? NoEnvironment(string name) => null;

    public void Dispose() => m_Session.Dispose();

    [Fact]
    public void Without_a_file_every_setting_has_its_documented_default()
    {
        GameSettings settings = GameSettings.Load(SettingsPath, environment: NoEnvironment);

        // Going through Definitions means a newly added setting is checked here without changing
        // the test. The empty log afterwards shows that a missing file counts as normal.
        foreach (SettingDefinition definition in GameSettings.Definitions)
            Assert.Equal(definition.Default, settings[definition.Name]);
        Assert.Equal("rewardedVideo", settings.adsRewardedPlacement);
        Assert.Equal("video", settings.adsSkippablePlacement);
        Assert.True(settings.adsAltValidates);
        Assert.Empty(Log.History);
    }

    [Fact]
    public void The_file_then_the_environment_then_the_command_line_decide()
    {
        File.WriteAllText(SettingsPath, """
            {
              "leaderboard": { "url": "http://127.0.0.1:5080/", "writeCode": "from-file", "readCode": "read-file", "useSecure": true },
              "ads": { "videoFill": "never" }
            }
            """);
        // Each value shows one step of the order. The address is in the file and on the command
        // line, and the command line wins; the write code is in the file and the environment, and
        // the environment wins. The read code is only in the file, and altFill is in none of them,
        // so it keeps its default.
        var environment = new Dictionary<string, string> { [GameSettings.k_WriteCodeVariable] = "from-environment" };
        var commandLine = new Dictionary<string, string> { [GameSettings.k_LeaderboardUrl] = "http://127.0.0.1:6000/" };

        GameSettings settings = GameSettings.Load(SettingsPath, commandLine, name => environment.GetValueOrDefault(name));

        Assert.Equal("http://127.0.0.1:6000/", settings.leaderboardUrl);
        Assert.Equal("from-environment", settings.leaderboardWriteCode);
        Assert.Equal("read-file", settings.leaderboardReadCode);
        Assert.True(settings.leaderboardUseSecure);
        Assert.Equal("never", settings.adsVideoFill);
        Assert.Equal("always", settings.adsAltFill);
    }

    /// <summary>
    /// The first text breaks off in the middle and can't be parsed. The other two are valid JSON,
    /// but their root is an array or a string, so they get a different message.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "{ \"leaderboard\": { \"url\": ", "is not valid JSON" },
        { "[1, 2, 3]", "must hold a JSON object" },
        { "\"just text\"", "must hold a JSON object" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_named_in_the_log_left_as_it_is_and_the_defaults_are_used(string text, string fault)
    {
        File.WriteAllText(SettingsPath, text);

        GameSettings settings = GameSettings.Load(SettingsPath, environment: NoEnvironment);

        Assert.Equal("", settings.leaderboardUrl);
        Assert.True(Log.Contains(LogLevel.Error, SettingsPath), "the log names the file");
        Assert.True(Log.Contains(LogLevel.Error, fault));
        // Load must not replace a damaged file with defaults, or the user would lose the text they
        // could still repair.
        Assert.Equal(text, File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void Values_of_the_wrong_kind_and_unknown_names_are_warned_about_and_the_rest_is_read()
    {
        // One fault of each sort: a number for a string, a string for a bool, an unknown name, and
        // a string where a section belongs. The good readCode among them must still be read.
        File.WriteAllText(SettingsPath, """
            { "leaderboard": { "url": 5080, "useSecure": "yes", "readCode": "abc" }, "ads": { "colour": "red" }, "website": "https://x.example/" }
            """);

        GameSettings settings = GameSettings.Load(SettingsPath, environment: NoEnvironment);

        Assert.Equal("", settings.leaderboardUrl);
        Assert.False(settings.leaderboardUseSecure);
        Assert.Equal("abc", settings.leaderboardReadCode);
        Assert.True(Log.Contains(LogLevel.Warning, "leaderboard.url should be a string"));
        Assert.True(Log.Contains(LogLevel.Warning, "leaderboard.useSecure should be true or false"));
        Assert.True(Log.Contains(LogLevel.Warning, "ads.colour"));
        Assert.True(Log.Contains(LogLevel.Warning, "'website' should be an object"));
    }

    [Fact]
    public void A_command_line_value_that_does_not_fit_is_refused_with_a_warning()
    {
        // "maybe" is no bool, so the default of false stays, and a name without a definition is
        // reported and not stored.
        var commandLine = new Dictionary<string, string> { [GameSettings.k_LeaderboardUseSecure] = "maybe", ["no.such"] = "x" };

        GameSettings settings = GameSettings.Load(SettingsPath, commandLine, NoEnvironment);

        Assert.False(settings.leaderboardUseSecure);
        Assert.True(Log.Contains(LogLevel.Warning, "no setting named 'no.such'"));
    }

    [Theory]
    [InlineData("file:///etc/passwd", true)]
    [InlineData("javascript:alert(1)", true)]
    [InlineData("kelvochase.example", true)]
    [InlineData("https://kelvochase.example/", false)]
    [InlineData("http://127.0.0.1:8080/", false)]
    public void A_website_that_is_not_http_or_https_is_warned_about_once_at_start(string url, bool warned)
    {
        GameSettings.Load(SettingsPath, new Dictionary<string, string> { [GameSettings.k_Website] = url }, NoEnvironment);

        // Only warnings that hold both the setting's name and the refused value are counted, so a
        // repeated warning fails the test just as a missing one does. An address without a scheme,
        // such as the third case, is warned about as well.
        Assert.Equal(warned ? 1 : 0, Log.History.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(GameSettings.k_Website, StringComparison.Ordinal) && e.Message.Contains(url, StringComparison.Ordinal)));
    }
}
