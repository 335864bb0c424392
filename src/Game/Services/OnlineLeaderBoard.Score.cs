using System.Globalization;

namespace KelvoChase.Game.Services;

public partial class OnlineLeaderBoard
{
    /// <summary>One entry of the list: name|score|seconds|text|date; missing fields are 0 or empty, a bad number is 0.</summary>
    public sealed class Score
    {
        public string name = string.Empty;
        public int score;
        public int seconds;
        public string text = string.Empty;
        public string dateString = string.Empty;

        /// <summary>The entry's rank on its board, from an "around" answer; 0 in the top-ten list, whose order is its rank.</summary>
        public long rank;

        /// <summary>The entries of a list answer, in its order; empty lines are skipped.</summary>
        public static List<Score> ParseList(string? answer) => Lines(answer).Select(Parse).ToList();

        /// <summary>The lines of an "around" answer, "rank|name|score|seconds|text|date", in order; a line whose rank is not a number is skipped.</summary>
        public static List<Score> ParseRanked(string? answer)
        {
            var entries = new List<Score>();
            foreach (string line in Lines(answer))
            {
                int bar = line.IndexOf('|', StringComparison.Ordinal);
                if (bar < 0 || !long.TryParse(line.AsSpan(0, bar), NumberStyles.None, CultureInfo.InvariantCulture, out long rank))
                    continue;
                Score entry = Parse(line[(bar + 1)..]);
                entry.rank = rank;
                entries.Add(entry);
            }

            return entries;
        }

        private static IEnumerable<string> Lines(string? answer)
        {
            if (string.IsNullOrEmpty(answer))
                yield break;
            foreach (string raw in answer.Split('\n'))
            {
                // A service that ends its lines with CR LF leaves the CR behind.
                string line = raw.TrimEnd('\r');
                if (line.Length > 0)
                    yield return line;
            }
        }

        public static Score Parse(string line)
        {
            string[] fields = line.Split('|');
            return new Score
            {
                name = fields[0],
                score = Number(fields, 1),
                seconds = Number(fields, 2),
                text = fields.Length > 3 ? fields[3] : string.Empty,
                dateString = fields.Length > 4 ? fields[4] : string.Empty,
            };
        }

        private static int Number(string[] fields, int index) =>
            fields.Length > index && int.TryParse(fields[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;
    }
}
