using System.Text;
using System.Text.RegularExpressions;

namespace KelvoChase.Engine.Tests;

/// <summary>
/// Finds the words of this game in C# source: in identifiers and in literals, not in comments,
/// where an example from the game may explain a general rule. Names are split where their case
/// changes ("CoinCount" is "Coin" and "Count"), so a word inside a longer name is found and a
/// longer word ("Slider") is not taken for a shorter one ("Slide").
/// </summary>
public static partial class GameWordScan
{
    /// <summary>
    /// The game's own words. A word here has no use in an engine that could run another game;
    /// one that has ("Pause", "Left", "Emission") is left out even when the game uses it too.
    /// </summary>
    public static readonly IReadOnlySet<string> GameWords = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        "kelvo", "chase",
        "rider", "riders", "bike", "motorbike", "van",
        "coin", "coins",
        "jump", "jumps", "jumping", "slide", "slides", "sliding",
        "blink", "blinks", "blinking", "invincible", "invincibility",
        "powerup", "powerups",
    };

    /// <summary>
    /// Every namespace and assembly of the engine starts with the repository's root name; that
    /// one mention of the game is the solution's layout, not knowledge of the game.
    /// </summary>
    private const string RootNamespace = "KelvoChase.Engine";

    /// <summary>Each game word in <paramref name="source"/> with its line (from 1).</summary>
    public static IEnumerable<(int Line, string Word)> Find(string source)
    {
        string[] lines = WithoutComments(source).Replace(RootNamespace, string.Empty, StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            foreach (Match word in Words().Matches(lines[i]))
            {
                if (GameWords.Contains(word.Value))
                    yield return (i + 1, word.Value);
            }
        }
    }

    /// <summary>The source with its comments blanked out (line breaks kept, so lines still count); strings are kept as they are.</summary>
    public static string WithoutComments(string source)
    {
        var kept = new StringBuilder(source.Length);
        int i = 0;
        while (i < source.Length)
        {
            if (At(source, i, "//"))
            {
                while (i < source.Length && source[i] != '\n')
                    i++;
            }
            else if (At(source, i, "/*"))
            {
                int end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? source.Length : end + 2;
                kept.Append('\n', source.AsSpan(i, end - i).Count('\n'));
                i = end;
            }
            else if (source[i] is '"' or '\'')
            {
                int end = LiteralEnd(source, i);
                kept.Append(source, i, end - i);
                i = end;
            }
            else
            {
                kept.Append(source[i++]);
            }
        }

        return kept.ToString();
    }

    private static bool At(string s, int i, string what) => string.CompareOrdinal(s, i, what, 0, what.Length) == 0;

    /// <summary>Where the string or character literal opening at <paramref name="start"/> ends (raw, verbatim and escaped forms).</summary>
    private static int LiteralEnd(string s, int start)
    {
        char quote = s[start];
        int quotes = 0;
        while (start + quotes < s.Length && s[start + quotes] == '"')
            quotes++;
        if (quotes >= 3)
        {
            int close = s.IndexOf(new string('"', quotes), start + quotes, StringComparison.Ordinal);
            return close < 0 ? s.Length : close + quotes;
        }

        bool verbatim = quote == '"' && start > 0 && (s[start - 1] == '@' || (start > 1 && s[start - 2] == '@'));
        int i = start + 1;
        while (i < s.Length)
        {
            if (verbatim && s[i] == '"' && i + 1 < s.Length && s[i + 1] == '"')
                i += 2;
            else if (!verbatim && s[i] == '\\')
                i += 2;
            else if (s[i] == quote || (!verbatim && s[i] == '\n'))
                return i + 1;
            else
                i++;
        }

        return s.Length;
    }

    // A capital with the small letters after it, a run of capitals not followed by a small
    // letter ("UI" in "UIFocus"), or small letters on their own ("kelvo" in "kelvo-chase").
    [GeneratedRegex("[A-Z][a-z]+|[A-Z]+(?![a-z])|[a-z]+")]
    private static partial Regex Words();
}
