/*
 * Checks in the test's own process how the command line is parsed, refused, bound to options and
 * explained. Most tests pass words to GameCommandLine.Parse, ask Errors for the reasons, where an
 * empty list means accepted, and then let the command's Bind turn the result into values. The last
 * two go through Run, which also writes text and returns the exit code. No game is played here;
 * one test changes an environment variable of the whole process and puts it back.
 */
using KelvoChase.Desktop.Commands;
using KelvoChase.Engine.Storage;

namespace KelvoChase.Desktop.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another. This class changes XDG_DATA_HOME and
/// starts the engine, both of which other tests in the process can see.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class CommandLineTests
{
    private readonly GameCommandLine m_Cli = new();

    public CommandLineTests() => Engine.Hosting.EngineInstance.Start();

    /// <summary>
    /// Gives the reasons a command line is refused; an empty list means it is accepted.
    /// </summary>
    private List<string> Errors(params string[] args) => GameCommandLine.Errors(m_Cli.Parse(args));

    [Fact]
    public void The_program_keeps_its_files_in_the_kelvo_chase_folder_of_the_users_data()
    {
        // The old value, which may be null, is restored in the finally block even when an
        // assertion fails, so later tests do not look for their data under /xdg.
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        GameCommandLine.NameDataFolder();
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/xdg");
            Assert.Equal("/xdg/kelvo-chase", DataFolders.DefaultPersistent());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "kelvo-chase"), DataFolders.DefaultPersistent());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }

    /// <summary>
    /// Some rows are wrong only as a combination. For example, --headless alone is refused for want
    /// of a frame count, --seconds belongs to simulate and not to play, and a video fill of "never"
    /// is a good setting for script but save show takes none.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    [InlineData("--headless")]
    [InlineData("--screenshot", "out.png")]
    [InlineData("--frame-times", "times.txt")]
    [InlineData("--headless", "--frames", "3", "--screenshot", "x.png")]
    [InlineData("play", "--seconds", "3")]
    [InlineData("simulate")]
    [InlineData("simulate", "--seconds", "0")]
    [InlineData("simulate", "--seconds", "NaN")]
    [InlineData("simulate", "--seconds", "1e9")]
    [InlineData("simulate", "--seconds", "3.6e7")]
    [InlineData("simulate", "--seconds", "1e7")]
    [InlineData("simulate", "--seconds", "5", "--seed", "x")]
    [InlineData("simulate", "--seconds", "5", "--frames", "3")]
    [InlineData("--autopilot", "simulate", "--seconds", "5")]
    [InlineData("save")]
    [InlineData("save", "show", "--seconds", "3", "--screenshot", "x.png")]
    [InlineData("save", "show", "--frames", "1")]
    [InlineData("script")]
    [InlineData("script", "a.txt", "--autopilot")]
    [InlineData("--set", "nothing.here=1")]
    [InlineData("simulate", "--seconds", "1", "--set", "ads.videoFill")]
    [InlineData("save", "show", "--set", "ads.videoFill=never")]
    [InlineData("--leaderboard-url", "ftp://scores.example/")]
    [InlineData("simulate", "--seconds", "1", "--leaderboard-url", "not an address")]
    [InlineData("save", "show", "--leaderboard-url", "http://127.0.0.1:5080/")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "1280x")]
    [InlineData("--size", "-1280x720")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "99999x720")]
    public void Bad_command_lines_are_refused_with_a_reason(params string[] args)
    {
        List<string> errors = Errors(args);

        Assert.NotEmpty(errors);
        // A blank reason would refuse the player without saying why, so each message must hold
        // some text.
        Assert.All(errors, e => Assert.False(string.IsNullOrWhiteSpace(e)));
    }

    /// <summary>
    /// The last row is a whole number but larger than an int can hold (2147483647). The reason must
    /// name --frames, so a refusal for something else does not pass.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("ten")]
    [InlineData("99999999999")]
    public void Frames_need_a_positive_whole_number(string frames)
    {
        List<string> errors = Errors("--headless", "--frames", frames);
        Assert.Contains(errors, e => e.Contains("--frames", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row tries a value over the limit and the limit itself, which is still allowed: 601
    /// seconds of audio are refused and 600 accepted. The message must repeat the number as typed,
    /// so 1e7 is not rewritten as 10000000.
    /// </summary>
    [Theory]
    [InlineData("simulate", "1e7", "86400", "at most 86400 seconds (a day of game time), not 1e7")]
    [InlineData("render-audio out.wav", "601", "600", "at most 600 seconds (ten minutes), not 601")]
    public void A_command_refuses_more_seconds_than_its_limit_and_says_the_limit(string command, string tooMany, string most, string said)
    {
        // A command may bring its own argument: "render-audio out.wav" becomes two words before
        // --seconds is added.
        string[] words = command.Split(' ');
        Assert.Contains(Errors([.. words, "--seconds", tooMany]), e => e.Contains(said, StringComparison.Ordinal));
        Assert.Empty(Errors([.. words, "--seconds", most]));
    }

    /// <summary>
    /// The play command is the default, so the same options must give the same result with and
    /// without the word in front.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screenshot_run_keeps_its_file_frames_and_data_folder_with_or_without_the_play_command(bool withPlay)
    {
        string[] options = { "--screenshot", "shots/a.png", "--frames", "30", "--data-dir", "/tmp/x", "--autopilot" };
        string[] args = withPlay ? options.Prepend("play").ToArray() : options;
        var parsed = m_Cli.Parse(args);
        Assert.Empty(GameCommandLine.Errors(parsed));

        PlayOptions play = m_Cli.Play.Bind(parsed);
        // The whole value is compared at once, so an option lost or put in the wrong place shows
        // up. 1280 and 720 are the defaults, as no --size is given, and the final null stands for
        // no settings.
        Assert.Equal(new PlayOptions("/tmp/x", false, 30, "shots/a.png", true, 1280, 720, null), play);
    }

    [Theory]
    [InlineData(new string[0], 1280, 720)]
    [InlineData(new[] { "--size", "1024x768" }, 1024, 768)]
    [InlineData(new[] { "--size", "1600x900" }, 1600, 900)]
    public void The_window_size_defaults_to_1280_by_720(string[] args, int width, int height)
    {
        PlayOptions play = m_Cli.Play.Bind(m_Cli.Parse(args));
        Assert.Equal((width, height), (play.Width, play.Height));
    }

    [Fact]
    public void Subcommands_keep_their_own_options()
    {
        // The seed -7 starts with a dash and must still be read as the value of --seed, not as
        // another option. The switches left out, --autopilot and --skip-tutorial, must come back
        // false.
        var sim = m_Cli.Simulate.Bind(m_Cli.Parse(new[] { "simulate", "--seconds", "2.5", "--seed", "-7", "--invincible", "--data-dir", "d" }));
        Assert.Equal((2.5f, (int?)-7, true, false, false, "d"), (sim.Simulation.Seconds, sim.Simulation.Seed, sim.Simulation.Invincible, sim.Simulation.Autopilot, sim.Simulation.SkipTutorial, sim.DataDir));

        // Repeated --set options gather in one dictionary, each split into name and value at the
        // equals sign. The data folder was not given and stays null.
        var script = m_Cli.Script.Bind(m_Cli.Parse(new[] { "script", "steps.txt", "--window", "--set", "ads.videoFill=never", "--set", "website.url=https://a.example/" }));
        Assert.Equal(("steps.txt", (string?)null, true), (script.File, script.DataDir, script.Window));
        Assert.Equal(new Dictionary<string, string> { ["ads.videoFill"] = "never", ["website.url"] = "https://a.example/" }, script.Settings);
    }

    [Theory]
    [InlineData("play")]
    [InlineData("simulate", "--seconds", "1")]
    [InlineData("script", "steps.txt")]
    public void The_leaderboard_address_option_sets_the_leaderboard_url_over_a_set_of_it(params string[] command)
    {
        // Both ways of setting the address are given. The result must hold one entry with the
        // address from --leaderboard-url, not the old one and not both.
        string[] args = command.Concat(new[] { "--set", "leaderboard.url=http://old.example/", "--leaderboard-url", "http://127.0.0.1:5080/" }).ToArray();
        Assert.Equal(new Dictionary<string, string> { ["leaderboard.url"] = "http://127.0.0.1:5080/" }, SettingsOf(args));
    }

    /// <summary>
    /// Parses, insists on no errors, and lets the first word choose whose Bind reads the result.
    /// Words other than play and simulate fall to script, so another command needs its own arm
    /// here.
    /// </summary>
    private IReadOnlyDictionary<string, string>? SettingsOf(string[] args)
    {
        System.CommandLine.ParseResult result = m_Cli.Parse(args);
        Assert.Empty(GameCommandLine.Errors(result));
        return args[0] switch
        {
            "play" => m_Cli.Play.Bind(result).Settings,
            "simulate" => m_Cli.Simulate.Bind(result).Settings,
            _ => m_Cli.Script.Bind(result).Settings,
        };
    }

    [Theory]
    [InlineData(new string[0], new[] { "--data-dir", "--headless", "--frames", "--screenshot", "--autopilot", "--size", "--frame-times", "--set", "simulate", "save", "script", "play" })]
    [InlineData(new[] { "simulate" }, new[] { "--seconds", "--seed", "--invincible", "--autopilot", "--skip-tutorial", "--data-dir", "--set" })]
    [InlineData(new[] { "save", "show" }, new[] { "--data-dir" })]
    [InlineData(new[] { "script" }, new[] { "FILE", "--data-dir", "--window", "--set" })]
    public void Help_lists_every_option_of_its_command_and_exits_0(string[] command, string[] listed)
    {
        // One writer takes both streams, so the test looks at what the help says and not at which
        // stream carries it.
        var output = new StringWriter();
        int code = m_Cli.Run(command.Append("--help").ToArray(), output, output);

        Assert.Equal(0, code);
        foreach (string option in listed)
            Assert.Contains(option, output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_option_exits_2_naming_it_and_prints_nothing_on_stdout()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(2, m_Cli.Run(new[] { "--fly" }, output, errors));
        // The reason belongs on the error stream; whoever pipes the program's output elsewhere
        // must not receive it as data.
        Assert.Equal(string.Empty, output.ToString());
        Assert.Contains("'--fly'", errors.ToString(), StringComparison.Ordinal);
        Assert.Contains("--help", errors.ToString(), StringComparison.Ordinal);
    }
}
