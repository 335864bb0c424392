using System.Collections;
using System.Globalization;

namespace KelvoChase.Game.Services;

// Boards beyond the all-time one, and where the player stands on them. The board of the last
// submission is the one the displays show: the weekly road's results show the week's board.
public partial class OnlineLeaderBoard
{
    /// <summary>How many lines either side of the player the "around" list asks for.</summary>
    public const int k_AroundEither = 4;

    private const string k_WeekPrefix = "week-";

    private string m_RankedName = string.Empty;
    private int m_Submitting;
    private int m_StandingRequests;
    private int m_StandingQueued;

    /// <summary>The board the cached list, the rank and the lines around the player belong to; null for the all-time board.</summary>
    public string? board { get; private set; }

    /// <summary>Where the player stands on <see cref="board"/> since the last submission; null until known (or when the board has no entry for the name).</summary>
    public Standing? standing { get; private set; }

    /// <summary>The lines around the player, best first, each with its rank; empty until asked for and answered.</summary>
    public List<Score> around { get; private set; } = new();

    /// <summary>A rank or around request has been asked for and not answered yet.</summary>
    public bool isStandingUnderway => m_StandingRequests > 0;

    /// <summary>Whether <see cref="board"/> is a weekly one.</summary>
    public bool isWeeklyBoard => board is not null && board.StartsWith(k_WeekPrefix, StringComparison.Ordinal);

    /// <summary>The weekly board of the week (ISO, Monday to Sunday, UTC) that holds <paramref name="utc"/>: "week-2026-W10".</summary>
    public static string WeekBoard(DateTime utc) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1:D4}-W{2:D2}", k_WeekPrefix, ISOWeek.GetYear(utc), ISOWeek.GetWeekOfYear(utc));

    /// <summary>Asks where the player of the last submission stands on its board, unless nothing has been submitted.</summary>
    public void RefreshRank()
    {
        Configure();
        if (m_RankedName.Length > 0)
            StartStanding(StandingRequest("rank/" + Uri.EscapeDataString(m_RankedName), static (client, body) => client.standing = Standing.Parse(body)));
    }

    /// <summary>Asks for the lines around the player of the last submission on its board.</summary>
    public void RefreshAround()
    {
        Configure();
        if (m_RankedName.Length > 0)
        {
            string path = "around/" + Uri.EscapeDataString(m_RankedName) + "/" + k_AroundEither.ToString(CultureInfo.InvariantCulture);
            StartStanding(StandingRequest(path, static (client, body) => client.around = Score.ParseRanked(body)));
        }
    }

    /// <summary>"board/{board}/" for a named board, nothing for the all-time one.</summary>
    private static string BoardPath(string? name) => string.IsNullOrEmpty(name) ? string.Empty : "board/" + name + "/";

    /// <summary>A submission to another board than the one cached: what was kept belongs to the old board.</summary>
    private void ChooseBoard(string? next, string playerName)
    {
        if (!string.Equals(board, next, StringComparison.Ordinal))
        {
            highScores = string.Empty;
            hasList = false;
        }

        board = next;
        m_RankedName = playerName;
        ForgetRank();
    }

    private void ForgetRank()
    {
        standing = null;
        around = new List<Score>();
    }

    private void StartStanding(IEnumerator request)
    {
        m_StandingRequests++;
        m_StandingQueued++;
        StartTask(request);
    }

    /// <summary>
    /// A rank or around request, sent once the submissions under way have been answered (it asks
    /// where their score stands): a 404 is an answer (the name has no entry there), not an outage.
    /// </summary>
    private IEnumerator StandingRequest(string verb, Action<OnlineLeaderBoard, string> store)
    {
        while (m_Submitting > 0)
            yield return null;
        m_StandingQueued--;
        if (publicCode.Length == 0)
        {
            m_StandingRequests--;
            yield break;
        }

        string? askedFor = board;
        LeaderboardRequest request = Send(m_Connection?.plainBase?.AbsoluteUri ?? string.Empty, publicCode + "/" + BoardPath(board) + verb);
        yield return request;
        if (request.status == 404)
            m_Pending.Remove(request);
        else
            Finish(request, "Where the player stands could not be fetched");
        // An answer for a board left since it was asked is dropped.
        if (string.Equals(askedFor, board, StringComparison.Ordinal))
            store(this, request.body);
        m_StandingRequests--;
    }

    /// <summary>The answer to a rank request: "rank|count|score".</summary>
    public sealed record Standing(long rank, long count, int score)
    {
        /// <summary>Null for anything but three whole numbers.</summary>
        public static Standing? Parse(string body)
        {
            string[] fields = body.Trim().Split('|');
            return fields.Length == 3
                && long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out long rank) && rank >= 1
                && long.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out long count) && count >= rank
                && int.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out int score)
                ? new Standing(rank, count, score)
                : null;
        }
    }
}
