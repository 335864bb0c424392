using System.Globalization;
using System.Text;

namespace KelvoChase.Leaderboard.Protocol;

/// <summary>
/// Turns a name or note from the request address into the text that is stored and listed.
/// NFKC folds look-alike forms (full-width letters, ligatures) into one, so "Ｂｏｂ" and
/// "Bob" are the same player; control, format (bidirectional, zero-width), separator,
/// private-use and unassigned characters are dropped, since they hide or reorder what is
/// shown; "/" and "|" go as the game's client drops them, so a name can neither break the
/// address nor a line of the list. Runs of spaces become one and the ends are trimmed.
/// </summary>
public static class TextCleaner
{
    public const int MaxNameLength = 16;
    public const int MaxTextLength = 64;

    /// <summary>The cleaned text, or null when its length in characters (code points) is outside min..max.</summary>
    public static string? Clean(string raw, int minLength, int maxLength)
    {
        string normalized;
        try
        {
            normalized = raw.Normalize(NormalizationForm.FormKC);
        }
        catch (ArgumentException)
        {
            // Lone surrogates cannot be normalised; they are dropped below anyway.
            normalized = raw;
        }

        var builder = new StringBuilder(Math.Min(normalized.Length, 256));
        int length = 0;
        bool pendingSpace = false;
        foreach (Rune rune in EnumerateRunesDroppingLoneSurrogates(normalized))
        {
            if (!Keeps(rune))
                continue;
            if (Rune.IsWhiteSpace(rune))
            {
                pendingSpace = length > 0;
                continue;
            }

            if (pendingSpace)
            {
                builder.Append(' ');
                length++;
                pendingSpace = false;
            }

            builder.Append(rune.ToString());
            length++;
            if (length > maxLength)
                return null;
        }

        return length < minLength ? null : builder.ToString();
    }

    private static bool Keeps(Rune rune)
    {
        if (rune.Value is '/' or '|')
            return false;
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.Control => false,
            UnicodeCategory.Format => false,
            UnicodeCategory.Surrogate => false,
            UnicodeCategory.PrivateUse => false,
            UnicodeCategory.OtherNotAssigned => false,
            UnicodeCategory.LineSeparator => false,
            UnicodeCategory.ParagraphSeparator => false,
            _ => true,
        };
    }

    private static IEnumerable<Rune> EnumerateRunesDroppingLoneSurrogates(string text)
    {
        int i = 0;
        while (i < text.Length)
        {
            if (Rune.TryGetRuneAt(text, i, out Rune rune))
            {
                yield return rune;
                i += rune.Utf16SequenceLength;
            }
            else
            {
                i++;
            }
        }
    }
}
