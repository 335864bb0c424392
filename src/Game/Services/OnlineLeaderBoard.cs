using System.Collections;
using System.Globalization;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Services;

/// <summary>
/// The online leaderboard client, one for the whole game: it submits a run's score, then fetches
/// the top ten and keeps the answer as text, parsed into entries when a board asks. Requests run
/// off the main thread (<see cref="LeaderboardConnection"/>); the frame tasks that wait for them
/// store their answers on the main thread, where the boards read them. It lives on an object of
/// its own that is kept across scene loads, made the first time the game asks for it.
/// </summary>
public partial class OnlineLeaderBoard : Component
{
    /// <summary>How many entries the list request asks for.</summary>
    public const int k_ListLength = 10;

    /// <summary>The longest name the service stores, in characters.</summary>
    public const int k_MaxNameLength = 16;

    /// <summary>Base of the submission address; the secure base when <see cref="IUpgradedAndGotSSL"/>. Empty: the game's own service.</summary>
    public string webserviceURL = string.Empty;

    public bool IUpgradedAndGotSSL;

    /// <summary>The write code: secret, part of the submission address only, never logged or shown.</summary>
    internal string privateCode = string.Empty;

    public string publicCode = string.Empty;

    /// <summary>The body of the last list answer, unparsed; empty until one has come.</summary>
    public string highScores = string.Empty;

    private readonly List<LeaderboardRequest> m_Pending = new();
    private LeaderboardConnection? m_Connection;
    private bool m_Configured;
    private string? m_ParsedText;
    private List<Score> m_Parsed = new();

    /// <summary>The client of the session, made on first use.</summary>
    /// <summary>The session's client, made as the session starts (see <see cref="Create"/>).</summary>
    public static OnlineLeaderBoard Instance => Application.Services.Get<OnlineLeaderBoard>() is { IsDestroyed: false } live
        ? live
        : throw new InvalidOperationException("No game session is running: the leaderboard client is made when the host starts one (GameServices.Start).");

    /// <summary>Makes the session's client, on an object of its own kept across scene loads.</summary>
    public static OnlineLeaderBoard Create()
    {
        var owner = new SceneObject(nameof(OnlineLeaderBoard));
        owner.DontDestroyOnLoad();
        return owner.AddComponent<OnlineLeaderBoard>();
    }

    /// <summary>Requests of the session's client still under way (0 when there is no client), for hosts that pace themselves to them.</summary>
    public static int RequestsInFlight => Application.Services.Get<OnlineLeaderBoard>() is { IsDestroyed: false } live ? live.requestsInFlight : 0;

    /// <summary>The last request got no good answer: the service cannot be reached (or refused it).</summary>
    public bool isOffline { get; private set; }

    /// <summary>A list answer has been stored since the app started (possibly an empty list).</summary>
    public bool hasList { get; private set; }

    /// <summary>
    /// Requests sent whose answers the client has not read yet. An answer that has come but waits
    /// for the next frame still counts, so the count never drops to 0 between a submission's
    /// answer and the list request that follows it: a board waiting for the list keeps waiting.
    /// A rank asked for while a submission is still under way counts from the moment it is asked.
    /// </summary>
    public int requestsInFlight => m_Pending.Count + m_StandingQueued;

    /// <summary>Requests whose answers have not come yet.</summary>
    internal int requestsUnanswered => m_Pending.Count(static r => !r.IsDone);

    /// <summary>Scores submitted this session.</summary>
    public int submissions { get; private set; }

    /// <summary>The name (as the service takes it) and score of this session's last submission, so a board can mark the player's own entry.</summary>
    public (string name, int score)? lastSubmission { get; private set; }

    /// <summary>Submits a score under <paramref name="playerName"/> (as <see cref="NameForService"/> gives it), then refreshes the list.</summary>
    public void AddScore(string playerName, int totalScore) => AddScore(playerName, totalScore, null);

    /// <summary>
    /// Submits a score to <paramref name="board"/> (null: the all-time board), then refreshes
    /// the list; that board is then the one the displays show and rank the player on.
    /// </summary>
    public void AddScore(string playerName, int totalScore, string? board) => SubmitRun(playerName, totalScore, board, null);

    /// <summary>
    /// Submits a run with its replay, which the service re-plays and enters, verified, when the
    /// run gives the score; a service that takes no replays (404 there) or did not get the
    /// score from the replay gets it through "add" instead, as does a run without a replay.
    /// </summary>
    public void SubmitRun(string playerName, int totalScore, string? board, byte[]? replay)
    {
        Configure();
        string cleaned = NameForService(playerName);
        ChooseBoard(board, cleaned);
        string prefix = privateCode + "/" + BoardPath(board);
        string add = prefix + "add/" + Uri.EscapeDataString(cleaned) + "/" + totalScore.ToString(CultureInfo.InvariantCulture);
        submissions++;
        lastSubmission = (cleaned, totalScore);
        m_Submitting++;
        StartTask(Submission(add, replay is null ? null : prefix + "run/" + Uri.EscapeDataString(cleaned), replay));
    }

    /// <summary>
    /// The name as the service takes it: without "/" and "|", in its composed form, spaces run
    /// together, and cut to the service's <see cref="k_MaxNameLength"/> characters. A longer one
    /// would be refused and the run's score lost; the service's own cleaning can only make this
    /// shorter.
    /// </summary>
    public static string NameForService(string playerName)
    {
        string name;
        try
        {
            name = playerName.Normalize(System.Text.NormalizationForm.FormKC);
        }
        catch (ArgumentException)
        {
            name = playerName;
        }

        var kept = new System.Text.StringBuilder(name.Length);
        int count = 0;
        bool space = false;
        foreach (System.Text.Rune rune in name.EnumerateRunes())
        {
            if (rune.Value is '/' or '|')
                continue;
            if (System.Text.Rune.IsWhiteSpace(rune))
            {
                space = count > 0;
                continue;
            }

            if (space)
            {
                // A space with no room for a character after it would only be trimmed.
                if (count + 1 >= k_MaxNameLength)
                    break;
                kept.Append(' ');
                count++;
                space = false;
            }

            kept.Append(rune.ToString());
            if (++count == k_MaxNameLength)
                break;
        }

        return kept.ToString();
    }

    /// <summary>Fetches the list into the cache without submitting anything, unless a request is already under way.</summary>
    public void RefreshList()
    {
        Configure();
        if (requestsInFlight == 0)
            StartTask(ListRequest());
    }

    /// <summary>The cached list, best first; empty when nothing is cached.</summary>
    public List<Score> ToListHighToLow() => new(Parsed());

    /// <summary>How many scores the cached list holds, without copying it (a board that waits asks every frame).</summary>
    public int scoreCount => Parsed().Count;

    private List<Score> Parsed()
    {
        if (!ReferenceEquals(m_ParsedText, highScores))
        {
            m_Parsed = Score.ParseList(highScores);
            m_Parsed.Sort(static (a, b) => b.score.CompareTo(a.score));
            m_ParsedText = highScores;
        }

        return m_Parsed;
    }

    protected override void Awake()
    {
        if (Application.Services.Get<OnlineLeaderBoard>() is { IsDestroyed: false } other && other != this)
        {
            Log.Warning("A second online leaderboard client was made; it is removed and the first one is kept.");
            SceneObject.Destroy(SceneObject);
            return;
        }

        Application.Services.SetLive(this);
        Configure();
    }

    protected override void OnDestroy() => Application.Services.ForgetLive(this);

    /// <summary>Takes the addresses and codes of the session's connection; again whenever the session has been restarted.</summary>
    private void Configure()
    {
        LeaderboardConnection? connection = Application.Services.Get<LeaderboardConnection>();
        if (m_Configured && ReferenceEquals(connection, m_Connection))
            return;
        m_Configured = true;
        m_Connection = connection;
        highScores = string.Empty;
        hasList = false;
        isOffline = false;
        ForgetRank();
        if (connection is null)
        {
            webserviceURL = privateCode = publicCode = string.Empty;
            IUpgradedAndGotSSL = false;
            Log.Warning("The online leaderboard found no game session: it stays offline.");
            return;
        }

        webserviceURL = connection.plainBase?.AbsoluteUri ?? string.Empty;
        privateCode = connection.writeCode;
        publicCode = connection.readCode;
        IUpgradedAndGotSSL = connection.useSecure;
        if (IUpgradedAndGotSSL && connection.secureBase is { } secure)
            webserviceURL = secure.AbsoluteUri;
        else if (IUpgradedAndGotSSL)
            Log.Warning("leaderboard.useSecure is set but leaderboard.secureUrl is empty: scores are submitted over plain HTTP.");
        else if (connection.usesLocalService)
            Log.Info("The leaderboard is the game's own, on this machine, over plain HTTP.");
        else if (connection.hasService)
            Log.Warning("The leaderboard is reached over plain HTTP; some platforms allow only HTTPS (set leaderboard.secureUrl and leaderboard.useSecure).");
    }

    private IEnumerator Submission(string path, string? runPath = null, byte[]? replay = null)
    {
        if (privateCode.Length > 0)
        {
            bool added = false;
            if (runPath is not null && replay is not null)
            {
                LeaderboardRequest run = Send(webserviceURL, runPath, replay);
                yield return run;
                added = FinishRun(run);
            }

            if (!added)
            {
                LeaderboardRequest sent = Send(webserviceURL, path);
                yield return sent;
                Finish(sent, "The score could not be submitted");
            }
        }
        else if (m_Connection?.hasService == true)
        {
            Log.Warning("No leaderboard write code is set (leaderboard.writeCode or " + Platform.GameSettings.k_WriteCodeVariable + "): the score is not submitted.");
        }

        yield return StartTask(ListRequest());
        m_Submitting--;
    }

    private IEnumerator ListRequest()
    {
        if (publicCode.Length == 0 && m_Connection?.hasService == true)
        {
            if (!isOffline)
                Log.Warning("No leaderboard read code is set (leaderboard.readCode or " + Platform.GameSettings.k_ReadCodeVariable + "): the list is not fetched.");
            highScores = string.Empty;
            hasList = false;
            isOffline = true;
            yield break;
        }

        // The list always comes from the plain base, whatever the submissions use.
        LeaderboardRequest list = Send(m_Connection?.plainBase?.AbsoluteUri ?? string.Empty, publicCode + "/" + BoardPath(board) + "pipe/" + k_ListLength.ToString(CultureInfo.InvariantCulture));
        yield return list;
        Finish(list, "The leaderboard's list could not be fetched");
        // Only a good answer is a list: an error page shown as players' names would be nonsense.
        highScores = list.body;
        hasList = list.succeeded;
    }

    /// <summary>
    /// Whether the run's submission is settled. A service of before replays knows no such
    /// address (404, 405), one of another game version cannot read the replay (400), one too busy to re-play it now (503) has not looked at it, and one that re-played the run without getting its score (422) has
    /// entered nothing: either way the score still goes in through "add", unmarked, so a
    /// player's run is never lost to a service's age or to a re-play that went another way;
    /// a service that enters only re-played runs refuses that add itself.
    /// </summary>
    private bool FinishRun(LeaderboardRequest run)
    {
        // No answer at all may still have been entered: the add that follows is then no higher
        // and changes nothing, and if the service is down it fails as the run did. A service of
        // another game version cannot read this one's replays (400), nor take one too long (413).
        if (run.status is 0 or 400 or 404 or 405 or 413 or 503)
        {
            m_Pending.Remove(run);
            return false;
        }

        if (run.status == 422)
        {
            m_Pending.Remove(run);
            Log.Warning($"The leaderboard re-played the run and did not get its score; it is entered unverified ({run.address}).");
            return false;
        }

        Finish(run, "The run could not be submitted");
        return true;
    }

    private LeaderboardRequest Send(string baseText, string path, byte[]? body = null)
    {
        LeaderboardRequest request;
        if (m_Connection is null)
            request = LeaderboardRequest.Failed("(no leaderboard)/", "no game session is running");
        else if (baseText.Length == 0)
            request = body is null ? m_Connection.Get(null, path) : m_Connection.Post(null, path, body);
        else if (Uri.TryCreate(baseText, UriKind.Absolute, out Uri? root))
            request = body is null ? m_Connection.Get(root, path) : m_Connection.Post(root, path, body);
        else
            request = LeaderboardRequest.Failed(m_Connection.Mask(baseText + path), "the address is not usable");
        m_Pending.Add(request);
        return request;
    }

    private void Finish(LeaderboardRequest request, string what)
    {
        m_Pending.Remove(request);
        if (request.succeeded)
        {
            if (isOffline)
                Log.Info("The leaderboard answers again.");
            isOffline = false;
            return;
        }

        // Said loudly once per outage; each further failure is a quiet line.
        string line = $"{what} ({request.address}): {request.problem}.";
        if (isOffline)
            Log.Info(line);
        else
            Log.Warning(line);
        isOffline = true;
    }
}
