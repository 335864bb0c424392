/*
 * Feeds step scripts to the program and requires every step to pass. A script mixes input, waits
 * and expectations, and runs against a data folder that lasts for the whole test, so a second play
 * sees what the first one stored. Some tests then read the preferences file from that folder.
 * Tests of a new player make a folder of their own, because the shared one is already past the
 * terms and tutorial.
 */
namespace KelvoChase.Desktop.Tests;

/// <summary>
/// The run's screens played by the real program with the keys alone or the gamepad alone: the
/// pause menu and its settings, the continue pop-up and the house advertisement, the results,
/// a new player's terms. Also a click whose press and release fall in one frame, and a rebound
/// key that steers the rider after a restart.
/// </summary>
public sealed class KeyboardScriptTests : IDisposable
{
    /// <summary>
    /// Each test gets its own instance of the class and so its own folder; nothing stored by one
    /// test reaches another.
    /// </summary>
    private readonly ScriptFolder m_Folder = new();

    // A player past the terms and the tutorial, so the loadout is open to the keys at once.
    public KeyboardScriptTests() => m_Folder.SkipTutorial();

    public void Dispose() => m_Folder.Dispose();

    private string Data => m_Folder.Data;

    /// <summary>
    /// Extra options go to the program's command line; playing twice in one test restarts the
    /// program on the same data.
    /// </summary>
    private ChildProgram.Outcome Play(string script, params string[] options) => m_Folder.Play(script, options);

    private static void AssertEveryStepPassed(ChildProgram.Outcome run) => ScriptFolder.AssertEveryStepPassed(run);

    /// <summary>
    /// Losing the gamepad must bring up the pause menu by itself. The first Escape then resumes and
    /// the second pauses again. Leaving the settings gives the focus back to their button, so a
    /// single Down reaches the entry that leads to the loadout; from Resume it would only reach the
    /// settings again.
    /// </summary>
    [Fact]
    public void The_pause_menu_and_its_settings_are_worked_by_keys_and_a_lost_gamepad_pauses_the_run()
    {
        AssertEveryStepPassed(Play("""
            key Enter
            wait-until Run! 20
            pad a
            wait 9
            expect-state Game
            pad lost
            wait 0.2
            expect Resume
            key Escape
            wait 0.3
            key Escape
            wait 0.3
            expect Resume
            key Down
            key Enter
            expect VOLUME
            key Escape
            expect Resume
            key Down
            key Enter
            wait 0.5
            expect-state Loadout
            """));
    }

    /// <summary>
    /// Nobody steers, so the run is lost by itself, and the long waits allow for that. Enter takes
    /// the offer to continue, which has the focus, and the run goes on after the advertisement. At
    /// the second loss Down moves to the refusal, and Enter ends the run. The option makes sure
    /// there is an advertisement to show.
    /// </summary>
    [Fact]
    public void A_lost_run_is_continued_through_an_advertisement_and_ended_on_the_results_by_keys_alone()
    {
        AssertEveryStepPassed(Play("""
            key Enter
            wait-until Run! 20
            key Enter
            wait 2
            expect-state Game
            wait-until Watch to continue 180
            key Enter
            expect Get it in the shop
            wait-until Close 10
            key Escape
            wait 1
            expect-state Game
            wait-until No thanks 180
            key Down
            key Enter
            wait 1
            expect-state GameOver
            # The first Escape closes the mission board a finished mission may have put up; on
            # the loadout an Escape more does nothing.
            key Escape
            wait 0.5
            key Escape
            wait 0.5
            expect-state Loadout
            """, "--set", "ads.altFill=always"));
    }

    [Fact]
    public void A_new_player_reads_and_accepts_the_terms_by_gamepad()
    {
        // A fresh folder, since the terms appear only to a player who has not accepted them. Three
        // steps down lead to the button that accepts.
        using var fresh = new ScriptFolder();
        ChildProgram.Outcome run = fresh.Play("""
            pad a
            wait-until Before you ride 20
            pad down
            pad down
            pad down
            pad a
            wait 0.5
            expect Start the tutorial
            pad a
            wait 2
            expect-state Game
            """);

        AssertEveryStepPassed(run);
    }

    [Fact]
    public void A_new_player_gets_through_the_title_the_terms_and_the_tutorial_lane_lesson_with_quick_taps()
    {
        // Each key is pressed and let go between two frames, so it is never seen down.
        using var fresh = new ScriptFolder();
        // The rider starts in lane 1, the centre, and one tap to the left must bring him to lane
        // 0.
        ChildProgram.Outcome run = fresh.Play("""
            tap-key Enter
            wait-until Before you ride 20
            tap-key Down
            tap-key Down
            tap-key Down
            tap-key Enter
            wait 0.5
            expect Start the tutorial
            tap-key Enter
            wait-until Swipe left or right to change lanes 60
            expect-lane 1
            tap-key Left
            wait 0.5
            expect-lane 0
            """);

        AssertEveryStepPassed(run);
    }

    [Fact]
    public void F11_switches_the_window_mode_and_the_choice_is_kept_for_this_machine()
    {
        AssertEveryStepPassed(Play("""
            key F11
            wait 0.1
            expect-state start
            """));
        // Read after the program has ended. The text is matched with its line break and
        // indentation, so a change in how the file is laid out fails here as well.
        Assert.Contains("\"display.borderless\": {\n    \"int\": 1", File.ReadAllText(Path.Combine(Data, "prefs.json")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Three buttons on different screens are tapped this way. The settings are closed before Run!
    /// is tapped, because a covered button can't be pressed.
    /// </summary>
    [Fact]
    public void A_press_and_release_in_one_frame_presses_the_button()
    {
        AssertEveryStepPassed(Play("""
            tap Start
            wait-until Run! 20
            expect-state Loadout
            tap Settings
            wait 0.2
            expect VOLUME
            tap Close
            wait 0.2
            tap Run!
            wait 2
            expect-state Game
            """));
    }

    /// <summary>
    /// The first play rebinds and the second proves the result in a run. J replaces A for Left, is
    /// then refused for another action because Left has it, and Tab is refused as a menu key. K
    /// replaces the up arrow for Jump.
    /// </summary>
    [Fact]
    public void A_key_rebound_in_the_settings_steers_the_rider_refuses_a_conflict_and_is_kept_across_a_restart()
    {
        AssertEveryStepPassed(Play("""
            key Enter
            wait-until Run! 20
            press Settings
            press Controls
            press A
            key J
            expect J
            press D
            key J
            expect J already does Left
            press Up arrow
            key Tab
            expect Tab is kept for the menus. Press another key for Jump
            # The binding still listens after a refusal: the next key is taken.
            tap-key K
            expect Choose a binding
            key Escape
            expect-state Loadout
            """));

        // A new start reads the binding back from the preferences; the old key no longer steers.
        string ride = """
            key Enter
            wait-until Run! 20
            tap Run!
            wait 9
            expect-state Game
            expect-lane 1
            key J
            wait 0.5
            expect-lane 0
            key Right
            wait 0.5
            expect-lane 1
            key A
            wait 0.5
            expect-lane 1
            """;
        // J moves the rider from lane 1 to 0 and Right brings him back to 1. A must then leave him
        // in 1; if it still steered, he would be in 0.
        AssertEveryStepPassed(Play(ride));
        string prefs = File.ReadAllText(Path.Combine(Data, "prefs.json"));
        // An entry lists the two keys, then the pad button. Only the rebound slot changes: Left
        // keeps its arrow and gets J second, while Jump gets K first and keeps W.
        Assert.Contains("Left,J,LeftFaceLeft", prefs, StringComparison.Ordinal);
        Assert.Contains("K,W,LeftFaceUp", prefs, StringComparison.Ordinal);
    }
}
