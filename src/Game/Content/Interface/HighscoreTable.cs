using System.Globalization;
using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Services;

namespace KelvoChase.Game.Content.Interface;

/// <summary>
/// The "Your best runs" view of a leaderboard panel: the local table of best scores, with the
/// player's own line (its score read from the board's player line) at the place that score
/// would take. A short view shows the lines around the player's place; a full one the best,
/// the player's line last if it falls below.
/// </summary>
public sealed class HighscoreTable : Component
{
    /// <summary>The board's line for the player's result, whose name and score this view shows too.</summary>
    public HighscoreUI? source;

    /// <summary>This view's own line for the player.</summary>
    public HighscoreLine? playerLine;
    public List<HighscoreRow> rows = new();
    public float rowHeight = 52f;

    /// <summary>Shows a window of lines around the player's place rather than the top of the table.</summary>
    public bool aroundPlayer;

    public Text? emptyNote;

    private long m_Shown = long.MinValue;

    /// <summary>The entries shown, top first, as (rank, name, score); the player's line has a null name.</summary>
    public List<(int rank, string? name, int score)> shown { get; } = new();

    protected override void OnEnable() => Refresh(force: true);

    protected override void Update() => Refresh(force: false);

    public void Refresh(bool force)
    {
        List<HighscoreEntry> table = PlayerData.instance.highscores;
        HighscoreUI? entry = source;
        bool withPlayer = entry is not null && playerLine?.entry is not null
            && int.TryParse(entry.score, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        long signature = Signature(table, withPlayer ? entry!.score + "|" + entry.playerName + "|" + entry.inputName : null);
        if (!force && signature == m_Shown)
            return;
        m_Shown = signature;

        int playerScore = withPlayer ? int.Parse(entry!.score, NumberStyles.Integer, CultureInfo.InvariantCulture) : 0;
        int place = withPlayer ? PlayerData.instance.GetScorePlace(playerScore) : -1;
        int total = table.Count + (withPlayer ? 1 : 0);
        int slots = rows.Count + (withPlayer ? 1 : 0);
        int first = 0;
        if (withPlayer && aroundPlayer)
            first = Math.Clamp(place - slots / 2, 0, Math.Max(total - slots, 0));

        shown.Clear();
        for (int i = first; i < total && shown.Count < slots; i++)
        {
            if (withPlayer && i == place)
                shown.Add((i + 1, null, playerScore));
            else
            {
                int t = withPlayer && i > place ? i - 1 : i;
                shown.Add((i + 1, table[t].name, table[t].score));
            }
        }

        // A full board whose player falls below its lines keeps the player's line, last.
        if (withPlayer && !shown.Exists(s => s.name is null))
        {
            if (shown.Count == slots)
                shown.RemoveAt(shown.Count - 1);
            shown.Add((place + 1, null, playerScore));
        }

        int row = 0;
        bool playerShown = false;
        Replays.ReplayShelf? shelf = Engine.Hosting.Application.Services.Get<Replays.ReplayShelf>();
        for (int i = 0; i < shown.Count; i++)
        {
            (int rank, string? name, int score) = shown[i];
            var y = new Vector2(0f, -i * rowHeight);
            if (name is null)
            {
                HighscoreUI own = playerLine!.entry!;
                own.number = rank.ToString(CultureInfo.InvariantCulture);
                own.playerName = string.IsNullOrEmpty(entry!.playerName) ? entry.inputName : entry.playerName;
                own.score = entry.score;
                Place(playerLine.SceneObject, y);
                playerLine.Sync();
                playerShown = true;
                continue;
            }

            HighscoreRow r = rows[row++];
            Place(r.SceneObject, y);
            // The merged list's place (rank - 1) less the player's line above it is the table's line.
            int index = withPlayer && rank - 1 > place ? rank - 2 : rank - 1;
            r.replayPath = index < table.Count ? shelf?.FindForEntry(table[index]) : null;
            r.watch?.SceneObject.SetActive(r.replayPath is not null);
            Set(r.number, rank.ToString(CultureInfo.InvariantCulture));
            Set(r.playerName, name);
            Set(r.score, score.ToString("N0", CultureInfo.InvariantCulture));
        }

        for (; row < rows.Count; row++)
            rows[row].SceneObject.SetActive(false);
        if (playerLine is not null && !playerShown)
            playerLine.SceneObject.SetActive(false);
        emptyNote?.SceneObject.SetActive(shown.Count == 0);
    }

    private static void Place(SceneObject obj, Vector2 position)
    {
        obj.SetActive(true);
        if (obj.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = position;
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null)
            text.Content = value;
    }

    private static long Signature(List<HighscoreEntry> table, string? playerScore)
    {
        long s = table.Count;
        for (int i = 0; i < table.Count; i++)
            s = s * 31 + table[i].score + (table[i].name?.GetHashCode(StringComparison.Ordinal) ?? 0);
        return s * 31 + (playerScore?.GetHashCode(StringComparison.Ordinal) ?? 0);
    }
}
