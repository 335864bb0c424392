/*
 * Checks how ScriptParser turns script text into steps, without playing any. Valid lines are
 * compared by the verb, text, count, seconds or key of the step they give. For wrong ones TryParse
 * must return false with an error that starts with the line's number.
 */
using KelvoChase.Desktop.Scripting;
using Raylib_cs;

namespace KelvoChase.Desktop.Tests;

public sealed class ScriptParserTests
{
    /// <summary>
    /// A field that a line does not set keeps its default: empty text, count 1 and 0 seconds. In
    /// "wait-until No thanks 12.5" the last word is the time and all between verb and time is the
    /// label, spaces included. Quotes keep the spaces at a label's ends.
    /// </summary>
    [Theory]
    [InlineData("press Run again", ScriptVerb.Press, "Run again", 1, 0f)]
    [InlineData("press Go #2", ScriptVerb.Press, "Go", 2, 0f)]
    // A # that is not a count belongs to the label.
    [InlineData("press Level #two", ScriptVerb.Press, "Level #two", 1, 0f)]
    [InlineData("press \" Spaced \"", ScriptVerb.Press, " Spaced ", 1, 0f)]
    [InlineData("wait-until No thanks 12.5", ScriptVerb.WaitUntil, "No thanks", 1, 12.5f)]
    [InlineData("wait 0", ScriptVerb.Wait, "", 1, 0f)]
    [InlineData("ride 30", ScriptVerb.Ride, "", 1, 30f)]
    [InlineData("expect YOUR SCORE", ScriptVerb.Expect, "YOUR SCORE", 1, 0f)]
    [InlineData("expect-state GameOver", ScriptVerb.ExpectState, "GameOver", 1, 0f)]
    [InlineData("press-if-shown Done", ScriptVerb.PressIfShown, "Done", 1, 0f)]
    [InlineData("tap-key Tab", ScriptVerb.TapKey, "Tab", 1, 0f)]
    public void A_line_becomes_its_step(string line, ScriptVerb verb, string text, int nth, float seconds)
    {
        Assert.True(ScriptParser.TryParse(line, out List<ScriptStep> steps, out string? error), error);

        ScriptStep step = Assert.Single(steps);
        Assert.Equal((verb, text, nth, seconds), (step.Verb, step.Text, step.Nth, step.Seconds));
    }

    /// <summary>
    /// Case does not matter: "escape" and "q" find their keys as well as "Enter" does.
    /// </summary>
    [Theory]
    [InlineData("key Enter", KeyboardKey.Enter)]
    [InlineData("key escape", KeyboardKey.Escape)]
    [InlineData("key F11", KeyboardKey.F11)]
    [InlineData("key q", KeyboardKey.Q)]
    [InlineData("tap-key Left", KeyboardKey.Left)]
    public void Keys_are_named_as_on_the_keyboard(string line, KeyboardKey key)
    {
        Assert.True(ScriptParser.TryParse(line, out List<ScriptStep> steps, out _));
        Assert.Equal(key, Assert.Single(steps).Key);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_steps_keep_their_line_numbers()
    {
        Assert.True(ScriptParser.TryParse("# start\n\npress Start\r\n  # indented comment\nswipe left\n", out List<ScriptStep> steps, out _));

        Assert.Equal(new[] { (3, ScriptVerb.Press), (5, ScriptVerb.Swipe) }, steps.Select(static s => (s.Line, s.Verb)));
        // Left is the negative X direction.
        Assert.Equal(-1f, steps[1].Direction.X);
    }

    /// <summary>
    /// "Infinity" can be read as a float, so the parser has to refuse it as a time on other grounds
    /// than its spelling.
    /// </summary>
    [Theory]
    [InlineData("press Go #0", "counts from 1")]
    [InlineData("press", "press needs")]
    [InlineData("wait -1", "not a number of seconds")]
    [InlineData("wait Infinity", "not a number of seconds")]
    [InlineData("expect-state", "expect-state needs")]
    [InlineData("tap-key Hyper", "tap-key needs")]
    public void A_wrong_line_is_refused_with_its_number(string line, string reason)
    {
        Assert.False(ScriptParser.TryParse("wait 1\n" + line, out _, out string? error));
        Assert.StartsWith("line 2: ", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }
}
