using System.Collections;
using System.Globalization;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;
using KelvoChase.Engine.UI;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Game.Services;

/// <summary>
/// A leaderboard display (the short one on the results screen, or the full pop-up): numbered
/// lines filled best first from the online client's list, and the player's own line, drawn
/// last and never filled from the list. While the list is empty a note says why.
/// </summary>
public class Leaderboard : Component
{
    /// <summary>How long, in game time, a board waits for the client's list.</summary>
    public const float k_WaitSeconds = 5f;

    public const string k_OfflineText = "Leaderboard offline";
    public const string k_LoadingText = "Loading the leaderboard...";
    public const string k_EmptyText = "No scores yet: ride to set one!";
    public const string k_AroundLabel = "Around you";
    public const string k_TopLabel = "Show top ten";

    /// <summary>Parent of the lines; its first <see cref="entriesCount"/> children each carry a <see cref="HighscoreUI"/>.</summary>
    public RectTransform? entriesRoot;

    public int entriesCount = 10;

    /// <summary>The line for the player's own result; filled by the screen that opens the board.</summary>
    public HighscoreUI? playerEntry;

    /// <summary>Shown instead of the list while it is empty: offline, loading, or no scores.</summary>
    public Text? statusText;

    /// <summary>The player's "#rank of count" line (the results'); empty until the service has said where the player stands.</summary>
    public Text? rankText;

    /// <summary>The label of the button that switches between the top ten and the lines around the player.</summary>
    public Text? aroundLabel;

    private FrameTask? m_Population;

    /// <summary>Whether the lines are the ones around the player (with their ranks) instead of the top ten.</summary>
    public bool showsAround { get; private set; }

    /// <summary>How the rank line reads: "#12 of 3,400", "this week" added on a weekly board.</summary>
    public static string RankLine(OnlineLeaderBoard.Standing standing, bool weekly) =>
        string.Format(CultureInfo.InvariantCulture, weekly ? "#{0:N0} of {1:N0} this week" : "#{0:N0} of {1:N0}", standing.rank, standing.count);

    /// <summary>Switches between the top ten and the lines around the player, and fills the board again.</summary>
    public void ToggleAround()
    {
        showsAround = !showsAround;
        if (aroundLabel is not null)
            aroundLabel.Content = showsAround ? k_TopLabel : k_AroundLabel;
        Populate();
    }

    /// <summary>Whether the population is still waiting for the list.</summary>
    public bool isPopulating => m_Population is { IsRunning: true };

    /// <summary>Shows the board and starts filling it.</summary>
    public void Open()
    {
        SceneObject.SetActive(true);
        Populate();
    }

    public void Close() => SceneObject.SetActive(false);

    /// <summary>Starts filling the board without showing it; a population still running is replaced.</summary>
    public FrameTask Populate()
    {
        m_Population?.Stop();
        m_Population = StartTask(Population());
        return m_Population;
    }

    private IEnumerator Population()
    {
        int count = entriesRoot is null ? 0 : Math.Min(entriesCount, entriesRoot.Transform.ChildCount);
        for (int i = 0; i < count; i++)
            entriesRoot!.Transform.GetChild(i).SceneObject.SetActive(false);

        if (playerEntry is not null)
        {
            playerEntry.SceneObject.SetActive(true);
            playerEntry.Transform.SetAsLastSibling();
            playerEntry.number = string.Empty;
        }

        // A board opened before any run of the session (the loadout's) asks for the list itself:
        // the list is otherwise fetched only after a score is submitted.
        OnlineLeaderBoard client = OnlineLeaderBoard.Instance;
        if (showsAround)
            client.RefreshAround();
        else if (!client.hasList)
            client.RefreshList();
        if (rankText is not null)
        {
            rankText.Content = string.Empty;
            client.RefreshRank();
        }

        // Up to the wait, and on while a request the list depends on is still under way: each
        // ends by its own timeout, and a slow answer should not leave the board empty.
        double end = Time.GameTimeExact + k_WaitSeconds;
        while (ListCount() == 0 && (Time.GameTimeExact < end || OnlineLeaderBoard.RequestsInFlight > 0))
        {
            ShowStatus(true);
            yield return null;
        }

        List<OnlineLeaderBoard.Score> list = List();
        ShowStatus(list.Count == 0);
        Fill(list);

        while (rankText is not null && client.standing is null && client.isStandingUnderway)
            yield return null;
        if (rankText is not null && client.standing is { } standing)
            rankText.Content = RankLine(standing, client.isWeeklyBoard);
    }

    private void Fill(List<OnlineLeaderBoard.Score> list)
    {
        if (list.Count == 0 || entriesRoot is null)
            return;

        int count = Math.Min(entriesCount, entriesRoot.Transform.ChildCount);
        int own = OwnEntry(list);
        for (int i = 0; i < count && i < list.Count; i++)
        {
            SceneObject child = entriesRoot.Transform.GetChild(i).SceneObject;
            child.SetActive(true);
            HighscoreUI? line = child.GetComponent<HighscoreUI>();
            if (line is null || line == playerEntry)
                continue;
            line.playerName = list[i].name;
            line.number = (showsAround ? list[i].rank : i + 1).ToString(CultureInfo.InvariantCulture);
            line.score = list[i].score.ToString(CultureInfo.InvariantCulture);
            line.isPlayer = i == own;
        }
    }

    /// <summary>
    /// Where the player's last submitted run stands in the list (-1 when it is not there), so
    /// that its line is marked as the player's and does not read as someone else's beside the
    /// player's own line.
    /// </summary>
    private static int OwnEntry(List<OnlineLeaderBoard.Score> list)
    {
        if (OnlineLeaderBoard.Instance.lastSubmission is not { } mine)
            return -1;
        return list.FindIndex(e => e.score == mine.score && string.Equals(e.name, mine.name, StringComparison.Ordinal));
    }

    private List<OnlineLeaderBoard.Score> List() => showsAround ? OnlineLeaderBoard.Instance.around : OnlineLeaderBoard.Instance.ToListHighToLow();

    // What List() would hold, without copying the list: a board that waits asks every frame.
    private int ListCount() => showsAround ? OnlineLeaderBoard.Instance.around.Count : OnlineLeaderBoard.Instance.scoreCount;

    private void ShowStatus(bool empty)
    {
        if (statusText is null)
            return;
        statusText.SceneObject.SetActive(empty);
        if (!empty)
            return;
        OnlineLeaderBoard client = OnlineLeaderBoard.Instance;
        string note = client.isOffline ? k_OfflineText
            : client.requestsInFlight > 0 || !client.hasList ? k_LoadingText
            : k_EmptyText;
        if (statusText.Content != note)
            statusText.Content = note;
    }
}
