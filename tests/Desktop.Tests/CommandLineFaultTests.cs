/*
 * Runs the built program in child processes and checks exit codes, messages and leftover files
 * when its surroundings fail it. The refusal tests hand ChildProgram.Run a bad folder, script or
 * display and read the outcome. The signal tests start a child, poll with WaitFor until its log is
 * open, send SIGTERM through Kill and collect the result with ChildProgram.Finish. Cases keep
 * their files under m_Dir, a random folder that Dispose deletes. The tests rely on Linux paths and
 * on the mkfifo and kill tools.
 */
namespace KelvoChase.Desktop.Tests;

/// <summary>The program run as a shell runs it, on what goes wrong outside the game: a folder, a display, a signal.</summary>
public sealed class CommandLineFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each row of a theory gets its own empty folder
    /// and mkfifo never meets a pipe left by the row before.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "kc-faults-" + Guid.NewGuid().ToString("N"));

    public CommandLineFaultTests() => Directory.CreateDirectory(m_Dir);

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    /// <summary>
    /// Each row holds the folder, a piece of the message that must name it, and the reason. The
    /// test fills in {tmp}, since a static member cannot know m_Dir. The 300-letter name is over
    /// the 255 bytes that common Linux file systems allow for one name.
    /// </summary>
    public static TheoryData<string, string, string> UnusableFolders => new()
    {
        { "/dev/null", "'/dev/null'", "it is a file, not a folder" },
        { "{tmp}/a-file/data", "a-file", "is a file, not a folder" },
        // Nothing can be made under /proc, even by root.
        { "/proc/kelvo-chase-test/data", "/proc/kelvo-chase-test/data", "no folder can be made in /proc" },
        { "{tmp}/" + new string('n', 300), "nnnn", "the path is too long" },
        { "", "--data-dir", "not an empty string" },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_data_folder_that_cannot_be_used_is_refused_in_one_line_with_exit_code_2(string folder, string named, string reason)
    {
        File.WriteAllText(Path.Combine(m_Dir, "a-file"), "not a folder");
        folder = folder.Replace("{tmp}", m_Dir, StringComparison.Ordinal);

        // Playing and simulating both take --data-dir, so each bad folder is tried on both and
        // must be refused alike.
        foreach (string[] args in new[] { new[] { "--headless", "--frames", "2" }, new[] { "simulate", "--seconds", "1" } })
        {
            ChildProgram.Outcome run = ChildProgram.Run(args.Concat(new[] { "--data-dir", folder }).ToArray());

            Assert.True(run.Code == 2, run.ToString());
            Assert.Contains(named, run.Errors, StringComparison.Ordinal);
            Assert.Contains(reason, run.Errors, StringComparison.Ordinal);
            // Lines of a .NET stack trace begin this way, so finding none shows the failure was
            // reported as a message and not as an unhandled exception.
            Assert.DoesNotContain("   at ", run.Errors, StringComparison.Ordinal);
            Assert.Equal(string.Empty, run.Output);
        }
    }

    [Fact]
    public void An_unusable_default_folder_warns_and_plays_with_the_record_in_memory()
    {
        // No --data-dir is given, so the folder follows from XDG_DATA_HOME and becomes
        // /proc/kelvo-chase. A folder the player named is refused with code 2, but an unusable
        // default only draws a warning and the run still ends with 0.
        ChildProgram.Outcome run = ChildProgram.Run(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/proc" }, "--headless", "--autopilot", "--frames", "30");

        Assert.True(run.Code == 0, run.ToString());
        Assert.Contains("/proc/kelvo-chase cannot be used", run.Errors, StringComparison.Ordinal);
        Assert.Contains("record in memory", run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.Errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/dev/zero", "it is not a regular file (a device)")]
    [InlineData("{tmp}/pipe", "it is not a regular file (a pipe or a socket)")]
    [InlineData("{tmp}/big.txt", "it is 1048577 bytes, more than the 1 MB a script may have")]
    [InlineData("{tmp}", "it is a folder, not a file")]
    [InlineData("{tmp}/missing.txt", "there is no such file")]
    public void A_script_that_is_not_a_short_file_of_steps_is_refused_with_exit_2_and_the_reason(string script, string reason)
    {
        using (var make = System.Diagnostics.Process.Start("mkfifo", new[] { Path.Combine(m_Dir, "pipe") }))
            make.WaitForExit();
        // The first step is 7 bytes and the filler 1048576 - 6 = 1048570, which makes 1048577: one
        // byte over the limit, so the edge itself is tested.
        File.WriteAllText(Path.Combine(m_Dir, "big.txt"), "wait 1\n" + new string('#', 1024 * 1024 - 6));
        script = script.Replace("{tmp}", m_Dir, StringComparison.Ordinal);

        ChildProgram.Outcome run = ChildProgram.Run("script", script, "--data-dir", Path.Combine(m_Dir, "data"));

        Assert.True(run.Code == 2, run.ToString());
        Assert.Equal($"The script {script} cannot be read: {reason}.", run.Errors.Trim());
        Assert.Equal(string.Empty, run.Output);
    }

    [Theory]
    [InlineData(null, "there is no display")]
    [InlineData(":4999", "':4999' cannot be reached")]
    public void Without_a_display_the_window_says_so_and_exits_1(string? display, string reason)
    {
        // A null value makes ChildProgram.Start remove the variable. WAYLAND_DISPLAY goes in both
        // cases, or a Wayland session on the developer's machine could still supply a window.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };

        foreach (string[] args in new[] { new[] { "--frames", "5" }, new[] { "script", Path.Combine(m_Dir, "steps.txt"), "--window" } })
        {
            File.WriteAllText(Path.Combine(m_Dir, "steps.txt"), "wait 1\n");
            ChildProgram.Outcome run = ChildProgram.Run(environment, args.Concat(new[] { "--data-dir", Path.Combine(m_Dir, "data") }).ToArray());

            Assert.True(run.Code == 1, run.ToString());
            Assert.Contains("The window could not be opened", run.Errors, StringComparison.Ordinal);
            Assert.Contains(reason, run.Errors, StringComparison.Ordinal);
        }
    }

    [Theory]
    // In the run, after start-up; at the title, before the state manager exists; during start-up itself.
    [InlineData("--autopilot", "Playing 100000000 frames")]
    [InlineData("--headless", "Playing 100000000 frames")]
    [InlineData("--headless", null)]
    public void A_SIGTERM_quits_as_the_game_does_and_writes_the_session_end_to_analytics(string mode, string? waitFor)
    {
        string data = Path.Combine(m_Dir, "data");
        string log = Path.Combine(data, "kelvo-chase.log");
        // The mode picks one of two argument lists; both are headless, and without --autopilot the
        // game stays at the title. The frame count is far too large to be reached before the
        // signal arrives.
        string[] args = mode == "--autopilot"
            ? new[] { "--headless", "--autopilot", "--frames", "100000000", "--data-dir", data }
            : new[] { "--headless", "--frames", "100000000", "--data-dir", data };
        using System.Diagnostics.Process game = ChildProgram.Start(null, args);
        // The log opens once the signals are ours; before that the system's default would end the program.
        WaitFor(game, () => File.Exists(log) && (waitFor is null || LogSays(log, waitFor)));

        // Zero means only that the signal was sent. The program may still be shutting down, which
        // is what Finish waits for.
        Assert.Equal(0, Kill(game.Id, Sigterm));
        ChildProgram.Outcome run = ChildProgram.Finish(game, TimeSpan.FromSeconds(30));

        Assert.True(run.Code == 0, run.ToString());
        Assert.Contains("Quit after", File.ReadAllText(log), StringComparison.Ordinal);
        string analytics = File.ReadAllText(Path.Combine(data, "analytics.jsonl"));
        // Exactly one line may hold the event: none would lose the end of the session, and two
        // would count it twice.
        Assert.Single(analytics.Split('\n'), l => l.Contains("\"user_end_session\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_simulation_closed_part_way_reports_the_part_it_played_and_saved()
    {
        string data = Path.Combine(m_Dir, "data");
        using System.Diagnostics.Process game = ChildProgram.Start(null, "simulate", "--seconds", "86400", "--invincible", "--skip-tutorial", "--data-dir", data);
        WaitFor(game, () => File.Exists(Path.Combine(data, "kelvo-chase.log")));

        Assert.Equal(0, Kill(game.Id, Sigterm));
        ChildProgram.Outcome run = ChildProgram.Finish(game, TimeSpan.FromSeconds(60));

        Assert.True(run.Code == 0, run.ToString());
        using System.Text.Json.JsonDocument report = System.Text.Json.JsonDocument.Parse(run.Output);
        Assert.True(report.RootElement.GetProperty("interrupted").GetBoolean());
        // The upper bound is one second short of the day asked for, so a simulation that ran to
        // its end would fail here.
        Assert.InRange(report.RootElement.GetProperty("secondsMoving").GetDouble(), 0, 86400 - 1);
        Assert.True(File.Exists(Path.Combine(data, "save.bin")));
    }

    [Fact]
    public void A_render_closed_part_way_writes_nothing_and_removes_its_temporary_folder()
    {
        // The child takes this as its temporary folder through TMPDIR. Nothing else writes here,
        // so the check at the end that it is empty sees only what the render left behind.
        string temp = Path.Combine(m_Dir, "tmp");
        Directory.CreateDirectory(temp);
        string wav = Path.Combine(m_Dir, "out.wav");
        using System.Diagnostics.Process render = ChildProgram.Start(new Dictionary<string, string?> { ["TMPDIR"] = temp }, "render-audio", wav, "--seconds", "600");
        // The render makes a folder of its own below temp, so the log is searched for at any
        // depth.
        WaitFor(render, () => Directory.GetFiles(temp, "kelvo-chase.log", SearchOption.AllDirectories).Length > 0);

        Assert.Equal(0, Kill(render.Id, Sigterm));
        ChildProgram.Outcome run = ChildProgram.Finish(render, TimeSpan.FromSeconds(60));

        // A stopped simulation still has a report to give and exits 0; a stopped render has no
        // sound file to show and exits 1.
        Assert.True(run.Code == 1, run.ToString());
        Assert.Contains("The render was stopped after", run.Errors, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(temp));
        Assert.False(File.Exists(wav));
    }

    /// <summary>
    /// Polls every 20 ms until the condition holds, 60 seconds have passed or the child has exited,
    /// so a child that dies early does not cost the full wait.
    /// </summary>
    private static void WaitFor(System.Diagnostics.Process child, Func<bool> ready)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!ready() && waited.Elapsed < TimeSpan.FromSeconds(60) && !child.HasExited)
            Thread.Sleep(20);
        // The condition is asked once more because the child may have met it and exited between
        // the last poll and the exit check.
        Assert.True(ready(), "the program never got that far");
    }

    private const int Sigterm = 15;

    /// <summary>
    /// Reads a log that the child still has open for writing, hence FileShare.ReadWrite. An
    /// IOException counts as "not yet", and WaitFor simply asks again.
    /// </summary>
    private static bool LogSays(string path, string text)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// Goes through the kill tool because Process.Kill sends SIGKILL on Linux, which a program
    /// cannot catch, so its orderly shutdown would never run.
    /// </summary>
    private static int Kill(int pid, int signal)
    {
        using var kill = System.Diagnostics.Process.Start("kill", new[] { "-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        kill.WaitForExit();
        return kill.ExitCode;
    }
}
