using System.Net;
using System.Security.Cryptography.X509Certificates;

namespace KelvoChase.Leaderboard;

/// <summary>
/// Everything the service starts with. The game fills these in for its own embedded board
/// (loopback, a free port, SQLite in the player's data folder); the stand-alone program fills
/// them from its command line, environment and settings file.
/// </summary>
public sealed class LeaderboardServerOptions
{
    /// <summary>The code in every score submission address; required.</summary>
    public string WriteCode { get; set; } = "";

    /// <summary>The code in every list address; required and different from the write code.</summary>
    public string ReadCode { get; set; } = "";

    /// <summary>"sqlite:FILE", or a PostgreSQL connection string ("Host=...;Database=...").</summary>
    public string Database { get; set; } = "sqlite:leaderboard.db";

    /// <summary>Where to listen, e.g. "http://127.0.0.1:0" (port 0: a free one) or "https://0.0.0.0:5443".</summary>
    public IList<string> Urls { get; } = new List<string>();

    /// <summary>The certificate for https addresses.</summary>
    public X509Certificate2? Certificate { get; set; }

    /// <summary>Requests of any kind one address may make per <see cref="RateWindow"/>; 0 for no limit.</summary>
    public int RequestsPerWindow { get; set; } = 600;

    /// <summary>Score submissions one address may make per <see cref="RateWindow"/>; 0 for no limit.</summary>
    public int WritesPerWindow { get; set; } = 30;

    public TimeSpan RateWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Load balancers whose X-Forwarded-For names the real client. Without them every client
    /// behind a balancer shares the balancer's address, and so its rate limit.
    /// </summary>
    public IList<IPAddress> KnownProxies { get; } = new List<IPAddress>();

    /// <summary>The most entries one list answer holds, whatever the request asks for.</summary>
    public int MaxListLength { get; set; } = 1000;

    /// <summary>Weekly boards kept before the current week; older ones are deleted.</summary>
    public int KeepWeeks { get; set; } = 52;

    /// <summary>Replays re-played at once; the rest wait in a short queue, and beyond it a run is turned away (503).</summary>
    public int VerifyWorkers { get; set; } = Environment.ProcessorCount;

    /// <summary>The work one re-play may take before it counts as not reproduced.</summary>
    public TimeSpan VerifyBudget { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Only re-played runs reach the boards: "add" answers 403.</summary>
    public bool VerifiedOnly { get; set; }

    /// <summary>What re-plays runs; the game's own when null (tests give their own).</summary>
    public Verification.IRunChecker? RunChecker { get; set; }

    /// <summary>Where the service logs go; nowhere when null. The write code is taken out of every message.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>
    /// Stop on Ctrl+C and SIGTERM, as a stand-alone program should. Off for a server inside the
    /// game, which must not take those signals from its host.
    /// </summary>
    public bool HandleConsoleSignals { get; set; }

    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;
}
