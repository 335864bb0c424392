/*
 * Builds, starts and stops the leaderboard web service. StartAsync checks the options, initialises
 * the store, builds the app, begins listening, and only then creates the LeaderboardServer, so an
 * instance always stands for a service that has started. Build fixes the order of the middleware,
 * which the limits and error handling depend on. The instance owns both the app and the store, and
 * DisposeAsync takes them down in that order; a start that fails halfway does the same before
 * rethrowing.
 */
using System.Net;
using System.Threading.RateLimiting;
using KelvoChase.Leaderboard.Boards;
using KelvoChase.Leaderboard.Hosting;
using KelvoChase.Leaderboard.Protocol;
using KelvoChase.Leaderboard.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace KelvoChase.Leaderboard;

/// <summary>
/// A running leaderboard service: Kestrel, the score endpoints and one store. Started the same
/// way by the stand-alone program, by the game for its embedded board, and by the tests.
/// </summary>
public sealed class LeaderboardServer : IAsyncDisposable
{
    /// <summary>About a century: past that, a week's name would leave the calendar.</summary>
    public const int MaxKeepWeeks = 5200;

    public const int MaxVerifyWorkers = 1024;

    /// <summary>
    /// The container is given the store as a ready-made instance and so does not dispose it; this
    /// class has to.
    /// </summary>
    private readonly WebApplication _app;
    private readonly IScoreStore _store;
    private bool _disposed;

    private LeaderboardServer(WebApplication app, IScoreStore store, IReadOnlyList<Uri> addresses)
    {
        _app = app;
        _store = store;
        Addresses = addresses;
        // Needs at least one address, which Build ensures by falling back to a loopback one when
        // no URL is set.
        BaseAddress = addresses[0];
    }

    /// <summary>The first bound address with a trailing "/": the base the game's client appends codes to.</summary>
    public Uri BaseAddress { get; }

    public IReadOnlyList<Uri> Addresses { get; }

    public IServiceProvider Services => _app.Services;

    /// <summary>Checks the options, opens (and migrates) the database, and starts listening.</summary>
    /// <exception cref="LeaderboardConfigurationException">A setting is missing or unusable; the message says which.</exception>
    public static async Task<LeaderboardServer> StartAsync(LeaderboardServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Runs before anything is opened, so a bad setting leaves nothing to clean up.
        Validate(options);

        IScoreStore store = ScoreStoreFactory.Create(options.Database, new BoardRetention(options.KeepWeeks, options.TimeProvider));
        // Stays null until Build returns, which tells the catch block below whether there is an
        // app to dispose.
        WebApplication? app = null;
        try
        {
            // Must finish before listening starts, or an early request could meet a store that is
            // not ready.
            await store.InitializeAsync(cancellationToken).ConfigureAwait(false);
            app = Build(options, store);
            try
            {
                await app.StartAsync(cancellationToken).ConfigureAwait(false);
            }
            catch (IOException e) when (e.InnerException is Microsoft.AspNetCore.Connections.AddressInUseException)
            {
                // An operator's mistake, not a fault of ours: one line that says what to change.
                throw new LeaderboardConfigurationException($"{e.Message} Another program (or another copy of this service) listens there: stop it, or choose another address with --urls.");
            }

            // Read after the start because only then are the real ports known: port 0 in the
            // options shows up here as the number the system chose.
            ICollection<string> bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
            // Without the final slash, resolving a relative address against the Uri would replace
            // its last path segment instead of adding to it.
            var addresses = bound.Select(a => new Uri(a.EndsWith('/') ? a : a + "/")).ToList();
            app.Logger.LogInformation("Leaderboard service listening on {Addresses}, scores in {Database}",
                string.Join(", ", addresses), ScoreStoreFactory.Describe(options.Database));
            return new LeaderboardServer(app, store, addresses);
        }
        catch
        {
            // The app goes first because its endpoints use the store.
            if (app is not null)
                await app.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Completes when the host is asked to stop (Ctrl+C or SIGTERM with <see cref="LeaderboardServerOptions.HandleConsoleSignals"/>).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        // Makes a repeated call return at once; the flag is set before the first await. It is a
        // plain field, so it does not guard against simultaneous calls from several threads.
        if (_disposed)
            return;
        _disposed = true;
        // Stopping comes first so that requests in progress can end while the store is still open;
        // the store is closed last.
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        await _store.DisposeAsync().ConfigureAwait(false);
    }

    private static void Validate(LeaderboardServerOptions options)
    {
        if (string.IsNullOrEmpty(options.WriteCode))
            throw new LeaderboardConfigurationException("No write code is set, so nobody could submit a score: set LEADERBOARD_WRITE_CODE (or WriteCode in the settings file).");
        if (string.IsNullOrEmpty(options.ReadCode))
            throw new LeaderboardConfigurationException("No read code is set, so nobody could read the list: set LEADERBOARD_READ_CODE (or ReadCode in the settings file).");
        // Comes after the two checks for missing codes, so that an unset code gets the message
        // naming its setting rather than the one about its form.
        if (!AccessCode.IsWellFormed(options.WriteCode) || !AccessCode.IsWellFormed(options.ReadCode))
            throw new LeaderboardConfigurationException($"The write and read codes are parts of an address and must not be guessable: use {AccessCode.MinLength} to {AccessCode.MaxLength} letters, digits, '-' or '_'.");
        if (string.Equals(options.WriteCode, options.ReadCode, StringComparison.Ordinal))
            throw new LeaderboardConfigurationException("The write code equals the read code, so anyone who can read the list could also write to it: give them different values.");
        if (options.MaxListLength < 1)
            throw new LeaderboardConfigurationException("The longest list must hold at least one entry.");
        // 0 is allowed and keeps only the current week; the upper bound of 5200 is 100 years of 52
        // weeks.
        if (options.KeepWeeks is < 0 or > MaxKeepWeeks)
            throw new LeaderboardConfigurationException($"The weeks to keep must be a whole number from 0 to {MaxKeepWeeks}.");
        if (options.VerifyWorkers is < 1 or > MaxVerifyWorkers)
            throw new LeaderboardConfigurationException($"The re-play workers must be a whole number from 1 to {MaxVerifyWorkers}.");
        if (options.VerifyBudget <= TimeSpan.Zero || options.VerifyBudget > TimeSpan.FromMinutes(10))
            throw new LeaderboardConfigurationException("The seconds one re-play may take must be above 0 and at most 600.");
        if (options.RateWindow <= TimeSpan.Zero)
            throw new LeaderboardConfigurationException("The rate-limit window must be longer than zero.");
        // The results are thrown away; the call is made for its exception, so that a malformed
        // address is reported before the store is created.
        foreach (string url in options.Urls)
            ListenAddress.Parse(url);
        if (options.Urls.Any(u => u.StartsWith("https:", StringComparison.OrdinalIgnoreCase)) && options.Certificate is null)
            throw new LeaderboardConfigurationException("An https address needs a certificate (--cert FILE).");
    }

    private static WebApplication Build(LeaderboardServerOptions options, IScoreStore store)
    {
        // The empty builder brings no default server, logging providers or settings sources, so
        // what the service needs is added explicitly below.
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            EnvironmentName = Environments.Production,
            ContentRootPath = AppContext.BaseDirectory,
        });

        // UseKestrelCore leaves HTTPS support out; the second call adds it, and UseHttps below
        // relies on it.
        builder.WebHost.UseKestrelCore().UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Only a run's replay is a body, and that address raises the limit for itself; headers stay small.
            kestrel.Limits.MaxRequestBodySize = 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            // With no address given, the service binds to loopback only, on a free port the system
            // picks.
            IEnumerable<string> urls = options.Urls.Count > 0 ? options.Urls : ["http://127.0.0.1:0"];
            foreach (string url in urls)
            {
                ListenAddress address = ListenAddress.Parse(url);
                Action<ListenOptions> configure = listen =>
                {
                    // Validate has already refused an https address without a certificate, hence
                    // the "!".
                    if (address.Https)
                        listen.UseHttps(options.Certificate!);
                };
                if (address.AnyAddress)
                    kestrel.ListenAnyIP(address.Port, configure);
                else if (address.Localhost)
                    kestrel.ListenLocalhost(address.Port, configure);
                else
                    kestrel.Listen(address.Ip!, address.Port, configure);
            }
        });

        builder.Services.AddLogging(logging =>
        {
            logging.ClearProviders();
            options.ConfigureLogging?.Invoke(logging);
            // The host logs a failed start with the whole stack before the exception reaches
            // StartAsync, which reports it once, plainly.
            logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        });
        // Has to follow AddLogging: only providers registered by now are wrapped, including those
        // ConfigureLogging added.
        RedactingLoggerProvider.WrapAll(builder.Services, options.WriteCode);
        // When a single IHostLifetime is resolved the last registration wins, so this one
        // displaces the host's own console lifetime.
        if (!options.HandleConsoleSignals)
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();

        builder.Services.AddRouting();
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(new ScoreEndpoints(store, options));
        builder.Services.AddRateLimiter(limiter => RateLimits.Configure(limiter, options));

        WebApplication app = builder.Build();
        // Middleware runs in the order it is added, so being first lets this one catch failures
        // from all the steps below.
        app.UseMiddleware<SafeErrors>();
        if (options.KnownProxies.Count > 0)
        {
            // With a limit of 1, only the last X-Forwarded-For entry is used, the one added by the
            // proxy that connected to us.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            // Both lists start out with loopback entries; clearing them leaves just the configured
            // proxies able to set the client address.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (IPAddress proxy in options.KnownProxies)
                forwarded.KnownProxies.Add(proxy);
            // Placed before the rate limiter, which counts by remote address; otherwise all
            // clients behind one proxy would share a single count.
            app.UseForwardedHeaders(forwarded);
        }

        // Ahead of routing, so refused addresses are never matched; such requests do not reach the
        // rate limiter either.
        app.UseMiddleware<RequestGuard>();
        app.UseRouting();
        // Must come after UseRouting: the limiter finds an endpoint's named policy through the
        // endpoint that routing selected.
        app.UseRateLimiter();
        app.Services.GetRequiredService<ScoreEndpoints>().Map(app);
        return app;
    }
}
