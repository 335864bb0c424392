/*
 * Turns the raw argument array into one checked CommandLine object, or into a message that tells
 * the user what was refused. TryParse takes an optional sub-command from the first place, then
 * walks the other arguments once with an index that TakeValue and TakeInt move past each value
 * they use. Rules that depend on several options wait until the walk is over, so the order of
 * options does not matter. Nothing is thrown for bad input: true comes with a result and a null
 * error, false with a null result and an error.
 */
using System.Globalization;

namespace KelvoChase.Desktop;

/// <summary>The parsed command line: an optional sub-command, its words, and the options.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes from every line, so moving those
    /// quotes shifts the whole text.
    /// </summary>
    public const string Usage = """
        Usage: KelvoChase [options]
               KelvoChase save show [--data-dir DIR]
               KelvoChase simulate --seconds S [--seed N] [--invincible] [--autopilot] [--skip-tutorial] [--data-dir DIR]
               KelvoChase render-audio FILE --seconds S [--seed N] [--autopilot] [--data-dir DIR]

        Options:
          --data-dir DIR        keep the save, preferences and logs in DIR
          --headless            run without a window (with --frames N)
          --frames N            stop after N frames
          --screenshot FILE     render N frames (--frames) and save the last one as a PNG
          --autopilot           let the built-in player ride
          --skip-tutorial       (simulate) mark the tutorial done before the first run
          --size WxH            open the window at W by H pixels (default 1280x720)
          --frame-times FILE    draw N frames (--frames) one step each, as fast as possible,
                                and write each frame's time in ms, renderers and triangles to FILE
          --help                show this text
        """;

    /// <summary>
    /// Matched with exact case: "Save" is not found here, so it is read as an argument of "play"
    /// and refused there.
    /// </summary>
    private static readonly HashSet<string> s_commands = new(StringComparer.Ordinal) { "save", "simulate", "render-audio" };

    /// <summary>
    /// A name from s_commands, "play" when the line starts with none of them, or "help", which only
    /// the help option sets.
    /// </summary>
    public string Command { get; private init; } = "play";

    /// <summary>Words after the sub-command that are not options ("show" for "save show").</summary>
    public IReadOnlyList<string> Words { get; private init; } = Array.Empty<string>();

    public string? DataDir { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>
    /// Null when not given, otherwise above 0.
    /// </summary>
    public int? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    public bool Autopilot { get; private set; }

    /// <summary>
    /// Null when not given, otherwise finite and above 0.
    /// </summary>
    public float? Seconds { get; private set; }

    /// <summary>
    /// Null when not given; zero and negative numbers are accepted.
    /// </summary>
    public int? Seed { get; private set; }

    public bool Invincible { get; private set; }

    public bool SkipTutorial { get; private set; }

    public string? FrameTimes { get; private set; }

    /// <summary>
    /// From 320 to 7680, set together with Height so that a refused size changes neither.
    /// </summary>
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>
    /// An option given twice keeps its last value, and the first refusal ends the parse.
    /// </summary>
    public static bool TryParse(string[] args, out CommandLine? result, out string? error)
    {
        result = null;
        error = null;
        string command = "play";
        var words = new List<string>();
        int i = 0;
        if (args.Length > 0 && s_commands.Contains(args[0]))
        {
            command = args[0];
            i = 1;
        }

        // The list is handed over while still empty; words added to it in the loop show up in
        // parsed.Words.
        var parsed = new CommandLine { Command = command, Words = words };
        for (; i < args.Length; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    // Help wins over whatever follows it and skips the checks after the loop, but
                    // a bad argument before it has already been refused.
                    result = new CommandLine { Command = "help" };
                    return true;
                case "--data-dir":
                    if (!TakeValue(args, ref i, out string? dir, out error))
                        return false;
                    parsed.DataDir = dir;
                    break;
                case "--headless":
                    parsed.Headless = true;
                    break;
                case "--autopilot":
                    parsed.Autopilot = true;
                    break;
                case "--invincible":
                    parsed.Invincible = true;
                    break;
                case "--skip-tutorial":
                    parsed.SkipTutorial = true;
                    break;
                case "--frames":
                    // The || stops at a failed TakeInt, so its message is not overwritten by
                    // Positive, which would set error again.
                    if (!TakeInt(args, ref i, out int frames, out error) || !Positive(frames, arg, out error))
                        return false;
                    parsed.Frames = frames;
                    break;
                case "--size":
                    if (!TakeValue(args, ref i, out string? size, out error))
                        return false;
                    if (!TryParseSize(size!, out int w, out int h))
                    {
                        error = $"--size needs WIDTHxHEIGHT between 320x240 and 7680x4320, not '{size}'.";
                        return false;
                    }

                    parsed.Width = w;
                    parsed.Height = h;
                    break;
                case "--seed":
                    if (!TakeInt(args, ref i, out int seed, out error))
                        return false;
                    parsed.Seed = seed;
                    break;
                case "--seconds":
                    if (!TakeValue(args, ref i, out string? text, out error))
                        return false;
                    // Written as !(seconds > 0) so that NaN is refused too, since every comparison
                    // with NaN is false. Infinity is above 0 and needs its own test; "1e99" parses
                    // to it.
                    if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || !(seconds > 0) || float.IsInfinity(seconds))
                    {
                        error = $"--seconds needs a positive number, not '{text}'.";
                        return false;
                    }

                    parsed.Seconds = seconds;
                    break;
                case "--frame-times":
                    if (!TakeValue(args, ref i, out string? times, out error))
                        return false;
                    parsed.FrameTimes = times;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, out string? file, out error))
                        return false;
                    parsed.Screenshot = file;
                    break;
                default:
                    // Plain words are kept only after a sub-command: "save show" stores "show",
                    // while "show" alone is refused. An argument starting with a dash is refused
                    // under every command.
                    if (arg.StartsWith('-') || command == "play")
                    {
                        error = $"Unknown option '{arg}'.";
                        return false;
                    }

                    words.Add(arg);
                    break;
            }
        }

        if (command == "play" && (parsed.Headless || parsed.Screenshot is not null || parsed.FrameTimes is not null) && parsed.Frames is null)
        {
            error = "--headless, --screenshot and --frame-times need --frames N.";
            return false;
        }

        // The "or" belongs to the pattern, so this reads as (simulate or render-audio) and no
        // seconds.
        if (command is "simulate" or "render-audio" && parsed.Seconds is null)
        {
            error = $"{command} needs --seconds S.";
            return false;
        }

        if (command == "render-audio" && words.Count != 1)
        {
            error = "render-audio needs one FILE to write.";
            return false;
        }

        result = parsed;
        return true;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        // Both need a value up front because the && chain below can stop before either is parsed.
        width = height = 0;
        string[] parts = text.Split('x');
        // NumberStyles.None admits digits only, without signs or spaces. "1280x720" gives 1280 and
        // 720; "1280X720" stays one part and "1x2x3" makes three, so both fail.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 7680 && height is >= 240 and <= 4320;
    }

    /// <summary>
    /// Moves i onto the value, so the caller's loop goes on after it. The value is taken as it
    /// stands even with a leading dash, which is what lets "--seed -5" work.
    /// </summary>
    private static bool TakeValue(string[] args, ref int i, out string? value, out string? error)
    {
        if (i + 1 >= args.Length)
        {
            value = null;
            error = $"{args[i]} needs a value.";
            return false;
        }

        value = args[++i];
        error = null;
        return true;
    }

    private static bool TakeInt(string[] args, ref int i, out int value, out string? error)
    {
        value = 0;
        // Kept before TakeValue moves i, because args[i] is the value afterwards and the message
        // must name the option.
        string option = args[i];
        if (!TakeValue(args, ref i, out string? text, out error))
            return false;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            error = $"{option} needs a whole number, not '{text}'.";
            return false;
        }

        return true;
    }

    private static bool Positive(int value, string option, out string? error)
    {
        error = value > 0 ? null : $"{option} needs a number above 0.";
        return error is null;
    }
}
