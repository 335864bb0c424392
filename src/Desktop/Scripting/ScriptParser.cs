/*
 * Turns script text into the ScriptStep list that ScriptRunner plays, without touching the game
 * itself. TryParse walks the lines in order and hands each to TryParseLine, which splits off the
 * verb and lets that verb's case read the rest through TryKey, TrySeconds, Text or a lookup table.
 * A refusal travels back as false with a reason, to which TryParse adds the line number before
 * stopping. The static tables are only read, so no state passes from one call to the next.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace KelvoChase.Desktop.Scripting;

/// <summary>
/// Reads an interface script: one step a line, blank lines and lines starting with # ignored.
/// A line that cannot be understood is refused with its number, before anything is played.
/// </summary>
public static class ScriptParser
{
    /// <summary>The longest wait, ride or wait-until, in seconds of game time (a day).</summary>
    public const float MaxSeconds = 86_400f;

    /// <summary>
    /// Named keys, matched in any letter case. Single letters are not listed because TryKey
    /// computes them; a name added here should also go into the refusal message of the key case.
    /// </summary>
    private static readonly Dictionary<string, KeyboardKey> s_keys = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Enter"] = KeyboardKey.Enter, ["Escape"] = KeyboardKey.Escape, ["Space"] = KeyboardKey.Space,
        ["Tab"] = KeyboardKey.Tab, ["Backspace"] = KeyboardKey.Backspace, ["Left"] = KeyboardKey.Left,
        ["Right"] = KeyboardKey.Right, ["Up"] = KeyboardKey.Up, ["Down"] = KeyboardKey.Down, ["F11"] = KeyboardKey.F11,
    };

    /// <summary>The gamepad's buttons by the names on a common pad; "lost" pulls the pad out.</summary>
    private static readonly Dictionary<string, GamepadButton> s_padButtons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["a"] = GamepadButton.RightFaceDown, ["b"] = GamepadButton.RightFaceRight, ["x"] = GamepadButton.RightFaceLeft,
        ["y"] = GamepadButton.RightFaceUp, ["up"] = GamepadButton.LeftFaceUp, ["down"] = GamepadButton.LeftFaceDown,
        ["left"] = GamepadButton.LeftFaceLeft, ["right"] = GamepadButton.LeftFaceRight, ["start"] = GamepadButton.MiddleRight,
        ["select"] = GamepadButton.MiddleLeft, ["lb"] = GamepadButton.LeftTrigger1, ["rb"] = GamepadButton.RightTrigger1,
        ["lost"] = GamepadButton.Unknown,
    };

    /// <summary>
    /// Unit vectors, which ScriptRunner.Swipe scales by a fifth of the screen's width. Unlike keys
    /// and pad buttons, these names must be in lower case.
    /// </summary>
    private static readonly Dictionary<string, Vector2> s_directions = new(StringComparer.Ordinal)
    {
        ["left"] = new Vector2(-1f, 0f), ["right"] = new Vector2(1f, 0f), ["up"] = new Vector2(0f, 1f), ["down"] = new Vector2(0f, -1f),
    };

    /// <summary>The steps of a script's text; false with "line N: why" for the first line that is wrong.</summary>
    public static bool TryParse(string text, out List<ScriptStep> steps, out string? error)
    {
        // On a refusal this list still holds the steps read before the wrong line, so a caller
        // must look at the result before playing it.
        steps = new List<ScriptStep>();
        error = null;
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Trimming also drops the carriage return that splitting on the newline alone leaves
            // on Windows line ends.
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            if (!TryParseLine(i + 1, line, out ScriptStep? step, out string? why))
            {
                // Blank and comment lines count too, so the number matches what an editor shows.
                error = $"line {i + 1}: {why} ('{line}')";
                return false;
            }

            steps.Add(step!);
        }

        return true;
    }

    /// <summary>
    /// Reads one trimmed, non-empty line. Verbs match by exact case, so "Press" is an unknown step.
    /// On false, step is null and why holds the reason.
    /// </summary>
    private static bool TryParseLine(int number, string line, out ScriptStep? step, out string? why)
    {
        step = null;
        why = null;
        int space = line.IndexOf(' ');
        string verb = space < 0 ? line : line[..space];
        string rest = space < 0 ? string.Empty : line[(space + 1)..].Trim();
        switch (verb)
        {
            case "press":
                int nth = 1;
                // Only a final " #N" made of plain digits picks among same-named buttons: "Buy #2"
                // gives label "Buy" and nth 2. Otherwise the mark stays in the label, as in "Buy
                // #two", or in a quoted label such as "Lane #2", where the closing quote stops the
                // number from parsing.
                int hash = rest.LastIndexOf(" #", StringComparison.Ordinal);
                if (hash >= 0 && int.TryParse(rest[(hash + 2)..], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                {
                    if (n < 1)
                        return Fail("press LABEL #N counts from 1", out why);
                    nth = n;
                    rest = rest[..hash].TrimEnd();
                }

                // The step is built on the right of &&, so it stays null when Text refuses the
                // label.
                return Text(rest, "press needs the label of a button", out string label, out why)
                    && Made(step = new ScriptStep(number, line, ScriptVerb.Press, label, Nth: nth));
            case "press-if-shown":
                // For what a run may or may not bring up (a finished mission's board over the results).
                return Text(rest, "press-if-shown needs the label of a button", out string optional, out why)
                    && Made(step = new ScriptStep(number, line, ScriptVerb.PressIfShown, optional));
            case "key" or "tap-key":
                if (!TryKey(rest, out KeyboardKey key) || rest.Length == 0)
                    return Fail(verb + " needs Enter, Escape, Space, Tab, Backspace, Left, Right, Up, Down, F11 or a letter", out why);
                step = new ScriptStep(number, line, verb == "key" ? ScriptVerb.Key : ScriptVerb.TapKey, rest, Key: key);
                return true;
            case "pad":
                if (!s_padButtons.TryGetValue(rest, out GamepadButton button))
                    return Fail("pad needs a, b, x, y, up, down, left, right, start, select, lb, rb or lost", out why);
                step = new ScriptStep(number, line, ScriptVerb.Pad, rest, Button: button);
                return true;
            case "tap":
                return Text(rest, "tap needs the label of a button", out string tapped, out why)
                    && Made(step = new ScriptStep(number, line, ScriptVerb.Tap, tapped));
            case "swipe":
                if (!s_directions.TryGetValue(rest, out Vector2 direction))
                    return Fail("swipe needs left, right, up or down", out why);
                step = new ScriptStep(number, line, ScriptVerb.Swipe, rest, Direction: direction);
                return true;
            case "wait" or "ride":
                if (!TrySeconds(rest, out float seconds, out why))
                    return false;
                step = new ScriptStep(number, line, verb == "wait" ? ScriptVerb.Wait : ScriptVerb.Ride, Seconds: seconds);
                return true;
            case "wait-until":
                // The seconds follow the last space, so the text may hold spaces without quotes:
                // "Game over 5" waits up to 5 seconds for "Game over".
                int last = rest.LastIndexOf(' ');
                if (last < 0)
                    return Fail("wait-until needs a text and the most seconds to wait", out why);
                if (!TrySeconds(rest[(last + 1)..], out float most, out why))
                    return false;
                return Text(rest[..last].TrimEnd(), "wait-until needs a text", out string awaited, out why)
                    && Made(step = new ScriptStep(number, line, ScriptVerb.WaitUntil, awaited, Seconds: most));
            case "expect":
                return Text(rest, "expect needs a text", out string expected, out why)
                    && Made(step = new ScriptStep(number, line, ScriptVerb.Expect, expected));
            case "expect-state":
                return Text(rest, "expect-state needs the name of a state", out string state, out why)
                    && Made(step = new ScriptStep(number, line, ScriptVerb.ExpectState, state));
            case "expect-lane":
                // NumberStyles.None refuses a sign, so only the upper bound needs a test. The lane
                // travels in Nth, which the runner compares with the rider's lane.
                if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int lane) || lane > 2)
                    return Fail("expect-lane needs 0 (left), 1 (middle) or 2 (right)", out why);
                step = new ScriptStep(number, line, ScriptVerb.ExpectLane, rest, Nth: lane);
                return true;
            case "screenshot":
                return Text(rest, "screenshot needs a file", out string file, out why)
                    && Made(step = new ScriptStep(number, line, ScriptVerb.Screenshot, file));
            default:
                return Fail($"unknown step '{verb}' (press, tap, key, tap-key, pad, swipe, wait, wait-until, ride, expect, expect-state, expect-lane, screenshot)", out why);
        }
    }

    private static bool TryKey(string name, out KeyboardKey key)
    {
        if (s_keys.TryGetValue(name, out key))
            return true;
        if (name.Length == 1 && char.IsAsciiLetter(name[0]))
        {
            // Counts on the enum's letters running in order from A: "d" becomes 'D', 3 past 'A',
            // hence KeyboardKey.D. The ASCII test above keeps the offset within 0 to 25.
            key = KeyboardKey.A + (char.ToUpperInvariant(name[0]) - 'A');
            return true;
        }

        return false;
    }

    private static bool TrySeconds(string text, out float seconds, out string? why)
    {
        why = null;
        // Parsing accepts "NaN" and infinities, so they are refused here with negatives; zero
        // passes. The invariant culture keeps "0.5" readable on any machine.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !float.IsFinite(seconds) || seconds < 0f)
            return Fail($"'{text}' is not a number of seconds", out why);
        // The cap also keeps the runner's frame count well inside an int: 86,400 seconds at 60
        // frames each is 5,184,000.
        if (seconds > MaxSeconds)
            return Fail($"{text} seconds is more than the limit of {MaxSeconds:0} seconds", out why);
        return true;
    }

    /// <summary>A label or text, without the double quotes that may keep its spaces.</summary>
    private static bool Text(string text, string need, out string value, out string? why)
    {
        // Takes off one matching pair of quotes. A lone quote is kept as text, and an empty pair
        // is refused like a missing text.
        value = text.Length >= 2 && text[0] == '"' && text[^1] == '"' ? text[1..^1] : text;
        why = value.Length == 0 ? need : null;
        return why is null;
    }

    /// <summary>
    /// Lets an assignment stand as the last operand of an &amp;&amp; chain; a newly built step
    /// makes it true.
    /// </summary>
    private static bool Made(ScriptStep step) => step is not null;

    /// <summary>
    /// Sets the reason and returns false together, so a case can refuse in a single return.
    /// </summary>
    private static bool Fail(string message, out string? why)
    {
        why = message;
        return false;
    }
}
