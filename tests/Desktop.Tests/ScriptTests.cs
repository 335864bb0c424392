/*
 * Plays whole scripts through ScriptFolder and judges them by exit code, by the JSON line printed
 * for each step and by the files left in the data folder. Exit code 0 means that the steps passed,
 * 1 that one failed while playing, and 2 that the script could not be read or parsed, so nothing
 * was played. Tests that need a real run call SkipTutorial before Play, because both use the same
 * data folder and the finished tutorial is remembered there. The others start on a fresh folder
 * and meet the terms and the tutorial.
 */
using System.Text.Json;

namespace KelvoChase.Desktop.Tests;

/// <summary>Interface scripts played by the real program, headless, from the title screen on.</summary>
public sealed class ScriptTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no case sees the save of another.
    /// </summary>
    private readonly ScriptFolder m_Folder = new();

    public void Dispose() => m_Folder.Dispose();

    private string Data => m_Folder.Data;

    private ChildProgram.Outcome Play(string script) => m_Folder.Play(script);

    private static List<JsonElement> Lines(ChildProgram.Outcome run) => ScriptFolder.Steps(run);

    [Fact]
    public void A_script_rides_from_the_title_through_a_lost_run_and_the_results_back_to_the_loadout()
    {
        // A session before it finished the tutorial, so the loadout's run button starts a real run.
        m_Folder.SkipTutorial();

        ChildProgram.Outcome run = Play("""
            # The title, then the loadout.
            expect-state start
            expect Kelvo Chase
            press Start
            wait-until Run 20
            expect-state Loadout

            # Left to itself the rider keeps to its lane until the road stops it.
            press Run
            wait 2
            expect-state Game
            wait-until No thanks 180
            press No thanks
            wait 1
            press-if-shown Done
            wait-until Run again 10
            expect-state GameOver
            expect YOUR SCORE
            press Loadout
            wait 0.5
            expect-state Loadout
            """);

        Assert.True(run.Code == 0, run.ToString());
        List<JsonElement> lines = Lines(run);
        // One line is printed for each step, and none for comments or blank lines. Adding a step
        // to the script above changes this count and may shift the index 9 used below.
        Assert.Equal(18, lines.Count);
        Assert.All(lines, l => Assert.True(l.GetProperty("ok").GetBoolean(), l.ToString()));
        var states = new List<string?>();
        foreach (JsonElement line in lines)
        {
            string? state = line.GetProperty("state").GetString();
            // Only changes of state are kept, since several steps in a row report the same one:
            // Game, Game, GameOver becomes Game, GameOver.
            if (states.Count == 0 || states[^1] != state)
                states.Add(state);
        }

        Assert.Equal(new[] { "start", "Loadout", "Game", "GameOver", "Loadout" }, states);
        Assert.Equal("press No thanks", lines[9].GetProperty("step").GetString());
        Assert.Equal(13, lines[9].GetProperty("line").GetInt32());
        // The script's run must also have been recorded as ended, so the events file is read once
        // the program has exited.
        string analytics = File.ReadAllText(Path.Combine(Data, "analytics.jsonl"));
        Assert.Contains("\"game_over\"", analytics, StringComparison.Ordinal);
        Assert.Contains("\"user_end_session\"", analytics, StringComparison.Ordinal);
    }

    [Fact]
    public void Press_if_shown_presses_a_shown_button_and_passes_over_one_that_is_not()
    {
        m_Folder.SkipTutorial();
        // The missing button must leave its step ok and the script running. The text "Top ten"
        // then shows that the second press-if-shown really pressed Leaderboard and did not merely
        // pass over it.
        ChildProgram.Outcome run = Play("""
            press Start
            wait-until Run 20
            press-if-shown No such button
            press-if-shown Leaderboard
            wait 0.5
            expect Top ten
            """);

        Assert.True(run.Code == 0, run.ToString());
        Assert.All(Lines(run), l => Assert.True(l.GetProperty("ok").GetBoolean(), l.ToString()));
    }

    /// <summary>
    /// The rows are the two ways to a new run from the results: directly, or by way of the loadout.
    /// The second holds line breaks, so it adds three steps to the script.
    /// </summary>
    [Theory]
    [InlineData("press Run again")]
    [InlineData("press Loadout\nwait-until Run 10\npress Run")]
    public void A_run_started_at_once_after_No_thanks_is_not_ended_by_the_lost_runs_countdown(string runAgain)
    {
        // The pop-up's five seconds would have run out during the next run's start countdown.
        m_Folder.SkipTutorial();

        // The state is checked twice after the restart. The first check shows that the new run
        // began, and the 7 seconds before the second outlast the five of the old pop-up, so a
        // countdown still alive would have ended the run by then.
        ChildProgram.Outcome run = Play($"""
            press Start
            wait-until Run 20
            press Run
            wait-until No thanks 180
            press No thanks
            wait 1
            press-if-shown Done
            wait-until Run again 10
            {runAgain}
            wait 0.5
            expect-state Game
            wait 7
            expect-state Game
            """);

        Assert.True(run.Code == 0, run.ToString());
        Assert.All(Lines(run), l => Assert.True(l.GetProperty("ok").GetBoolean(), l.ToString()));
    }

    /// <summary>
    /// Each row gives a script, the step that must fail, a piece of its reason and a button that
    /// must be listed. The tutorial is not skipped here, so the covered buttons can be tested: Shop
    /// is there but lies under a shade, which is a different error from a button that does not
    /// exist.
    /// </summary>
    [Theory]
    // On a fresh folder the terms come first; once accepted the loadout waits behind the
    // tutorial's welcome, which shades the rest.
    [InlineData("press Start\nwait-until Accept 20\npress Shop", "press Shop", "covered by 'Shade'", "Accept")]
    [InlineData("press Start\nwait-until Accept 20\npress Accept\nwait-until Start the tutorial 20\npress Shop", "press Shop", "covered by 'Shade'", "Start the tutorial")]
    [InlineData("press Start\nwait 1\npress Accept\npress Fly away", "press Fly away", "no visible button reads 'Fly away'", "Start the tutorial")]
    [InlineData("wait-until Game over 0.5", "wait-until Game over 0.5", "within 0.5 s", "Start")]
    [InlineData("expect-state Loadout", "expect-state Loadout", "the state is 'start'", "Start")]
    [InlineData("expect Shop", "expect Shop", "no visible text contains 'Shop'", "Start")]
    [InlineData("screenshot shot.png", "screenshot shot.png", "needs the window", "Start")]
    [InlineData("ride 1", "ride 1", "no road to ride", "Start")]
    public void The_first_step_that_fails_ends_the_script_with_exit_1_its_reason_and_the_buttons_there_are(string script, string failed, string error, string button)
    {
        // The added step names a state that does not exist. If the script went on after a failure,
        // this step would be the last line printed and the comparison with the expected step would
        // fail.
        ChildProgram.Outcome run = Play(script + "\nexpect-state never-reached\n");

        Assert.True(run.Code == 1, run.ToString());
        JsonElement last = Lines(run)[^1];
        Assert.Equal(failed, last.GetProperty("step").GetString());
        Assert.False(last.GetProperty("ok").GetBoolean());
        Assert.Contains(error, last.GetProperty("error").GetString(), StringComparison.Ordinal);
        // The list of buttons tells the script's writer what could have been pressed at that
        // moment.
        Assert.Contains(button, last.GetProperty("buttons").EnumerateArray().Select(static b => b.GetString()));
    }

    [Theory]
    [InlineData("wait 1\nfly 3\n", "line 2", "unknown step 'fly'")]
    [InlineData("\n# a comment\nwait soon\n", "line 3", "not a number of seconds")]
    [InlineData("ride 1e9\n", "line 1", "limit of 86400")]
    [InlineData("swipe sideways\n", "line 1", "left, right, up or down")]
    [InlineData("key Hyper\n", "line 1", "key needs")]
    [InlineData("wait-until 5\n", "line 1", "wait-until needs")]
    public void A_script_that_cannot_be_parsed_exits_2_naming_the_line_before_playing_anything(string script, string line, string reason)
    {
        ChildProgram.Outcome run = Play(script);

        Assert.True(run.Code == 2, run.ToString());
        // The first row begins with a valid wait, so empty output shows that the whole script is
        // parsed before its first step is played.
        Assert.Equal(string.Empty, run.Output);
        Assert.Contains(line, run.Errors, StringComparison.Ordinal);
        Assert.Contains(reason, run.Errors, StringComparison.Ordinal);
        // The program makes the data folder when it first runs a session, so its absence shows
        // that none was started.
        Assert.False(Directory.Exists(Data));
    }

    [Fact]
    public void A_missing_script_exits_2_naming_it()
    {
        // The data folder has not been made yet, so the path surely leads to no file.
        ChildProgram.Outcome run = ChildProgram.Run("script", Path.Combine(Data, "nowhere.txt"));

        Assert.True(run.Code == 2, run.ToString());
        Assert.Contains("nowhere.txt cannot be read", run.Errors, StringComparison.Ordinal);
    }
}
