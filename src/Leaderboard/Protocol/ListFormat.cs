using System.Globalization;
using System.Text;
using System.Text.Json;
using KelvoChase.Leaderboard.Storage;

namespace KelvoChase.Leaderboard.Protocol;

/// <summary>
/// The two list answers. The text form is what the game parses: one entry a line,
/// "name|score|seconds|text|date", the date in UTC as yyyy-MM-ddTHH:mm:ssZ. Stored names and
/// notes hold no "|" and no line breaks (see <see cref="TextCleaner"/>), so a line always
/// splits into exactly these five fields.
/// </summary>
public static class ListFormat
{
    public const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    public static string Pipe(IReadOnlyList<ScoreEntry> entries)
    {
        var builder = new StringBuilder(entries.Count * 48);
        foreach (ScoreEntry entry in entries)
            Line(builder, entry);
        return builder.ToString();
    }

    /// <summary>{"entries":[{"name":..,"score":..,"seconds":..,"text":..,"date":..,"verified":..}, ...]}, best first.</summary>
    public static byte[] Json(IReadOnlyList<ScoreEntry> entries)
    {
        using var stream = new MemoryStream(entries.Count * 80 + 16);
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("entries");
            foreach (ScoreEntry entry in entries)
            {
                writer.WriteStartObject();
                writer.WriteString("name", entry.Name);
                writer.WriteNumber("score", entry.Score);
                writer.WriteNumber("seconds", entry.Seconds);
                writer.WriteString("text", entry.Text);
                writer.WriteString("date", FormatDate(entry.Date));
                writer.WriteBoolean("verified", entry.Verified);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return stream.ToArray();
    }

    /// <summary>"rank|count|score".</summary>
    public static string Rank(BoardRank rank) =>
        string.Create(CultureInfo.InvariantCulture, $"{rank.Rank}|{rank.Count}|{rank.Score}");

    /// <summary>One line an entry: "rank|name|score|seconds|text|date".</summary>
    public static string Ranked(IReadOnlyList<RankedEntry> lines)
    {
        var builder = new StringBuilder(lines.Count * 56);
        foreach (RankedEntry line in lines)
        {
            builder.Append(line.Rank.ToString(CultureInfo.InvariantCulture)).Append('|');
            Line(builder, line.Entry);
        }

        return builder.ToString();
    }

    public static string FormatDate(DateTimeOffset date) => date.UtcDateTime.ToString(DateFormat, CultureInfo.InvariantCulture);

    private static void Line(StringBuilder builder, ScoreEntry entry) =>
        builder.Append(entry.Name).Append('|')
            .Append(entry.Score.ToString(CultureInfo.InvariantCulture)).Append('|')
            .Append(entry.Seconds.ToString(CultureInfo.InvariantCulture)).Append('|')
            .Append(entry.Text).Append('|')
            .Append(FormatDate(entry.Date)).Append('\n');
}
