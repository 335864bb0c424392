using System.Net.Http;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.Platform;

namespace KelvoChase.Game.Services;

/// <summary>
/// Where the leaderboard service is and how it is asked, for one session: the base addresses and
/// codes from the settings, the game's own service when no address is set, and the HTTP client.
/// Each request runs off the main thread with a 5-second timeout (45 for a run sent with its replay, which the service re-plays first); disposing the connection (the
/// session's end) cancels what is under way and stops the game's own service.
/// </summary>
public sealed class LeaderboardConnection : IDisposable
{
    public const string k_DatabaseFileName = "leaderboard.db";

    /// <summary>How long one request may take, from sending to the whole answer.</summary>
    public static readonly TimeSpan k_RequestTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// How long a run sent with its replay may take: the service re-plays it first (20 seconds
    /// of work at most, by default), and may have others queued before it.
    /// </summary>
    public static readonly TimeSpan k_ReplayTimeout = TimeSpan.FromSeconds(45);

    /// <summary>How long the game's own service may take to start (a first start opens its database).</summary>
    public static readonly TimeSpan k_StartTimeout = TimeSpan.FromSeconds(15);

    /// <summary>A top-ten list is a few hundred bytes; an answer far beyond that is not one.</summary>
    private const int k_MaxAnswerBytes = 256 * 1024;

    private const string k_Mask = "****";

    private readonly HttpClient m_Http;
    private readonly CancellationTokenSource m_Stopping = new();
    private readonly ILocalLeaderboardHost? m_LocalHost;
    private readonly string m_DatabasePath;
    private readonly object m_StartLock = new();
    private Task<Uri>? m_LocalStart;
    private bool m_Disposed;

    /// <param name="settings">The addresses and codes.</param>
    /// <param name="localHost">Runs the game's own service when no address is set; owned by the connection.</param>
    /// <param name="dataFolder">Where the game's own service keeps its scores and codes.</param>
    /// <param name="handler">The HTTP stack (tests); the system's when null.</param>
    public LeaderboardConnection(GameSettings settings, ILocalLeaderboardHost? localHost, string dataFolder, HttpMessageHandler? handler = null)
    {
        m_Http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        // Timeouts are per request (a linked token), so that the session's end can cancel too.
        m_Http.Timeout = Timeout.InfiniteTimeSpan;
        m_Http.MaxResponseContentBufferSize = k_MaxAnswerBytes;
        m_DatabasePath = Path.Combine(dataFolder, k_DatabaseFileName);
        useSecure = settings.leaderboardUseSecure;
        plainBase = BaseAddress(GameSettings.k_LeaderboardUrl, settings.leaderboardUrl, Uri.UriSchemeHttp);
        secureBase = BaseAddress(GameSettings.k_LeaderboardSecureUrl, settings.leaderboardSecureUrl, Uri.UriSchemeHttps);
        writeCode = settings.leaderboardWriteCode;
        readCode = settings.leaderboardReadCode;

        string? unsafeCode = !LeaderboardCodes.StaysInAddress(writeCode) ? "leaderboard.writeCode"
            : !LeaderboardCodes.StaysInAddress(readCode) ? "leaderboard.readCode" : null;
        if (unsafeCode is not null)
        {
            // The value is never shown: it is a secret, and the setting's name says what to fix.
            Log.Error($"The setting {unsafeCode} holds a character that would take requests outside the leaderboard's address (\"/\", \"?\", \"#\", \"%\", \"..\", a space); the leaderboard stays offline.");
            plainBase = secureBase = null;
            writeCode = readCode = string.Empty;
            localHost?.Dispose();
            return;
        }

        if (string.IsNullOrEmpty(settings.leaderboardUrl))
        {
            m_LocalHost = localHost;
            if (localHost is null)
            {
                Log.Info("No leaderboard address is set and this program runs no leaderboard of its own: the leaderboard is offline.");
            }
            else if (writeCode.Length == 0 || readCode.Length == 0)
            {
                LeaderboardCodes made = LeaderboardCodes.ForFolder(dataFolder);
                writeCode = writeCode.Length > 0 ? writeCode : made.writeCode;
                readCode = readCode.Length > 0 ? readCode : made.readCode;
            }
        }
        else
        {
            localHost?.Dispose();
        }
    }

    /// <summary>The plain-HTTP base address; null for the game's own service (or none).</summary>
    public Uri? plainBase { get; }

    /// <summary>The HTTPS base address; null when none is set.</summary>
    public Uri? secureBase { get; }

    public bool useSecure { get; }

    /// <summary>Whether scores go to the service this program runs itself.</summary>
    public bool usesLocalService => plainBase is null && m_LocalHost is not null;

    /// <summary>Whether there is any service to ask.</summary>
    public bool hasService => plainBase is not null || m_LocalHost is not null;

    /// <summary>The write code: secret, never logged or shown (<see cref="Mask"/> takes it out of texts, as it does the read code).</summary>
    internal string writeCode { get; }

    public string readCode { get; }

    /// <summary>
    /// Sends a GET for <paramref name="path"/> under <paramref name="baseAddress"/> (null: the
    /// game's own service, started on the first request). Returns at once.
    /// </summary>
    public LeaderboardRequest Get(Uri? baseAddress, string path)
    {
        string shown = Describe(baseAddress, path);
        if (m_Disposed)
            return new LeaderboardRequest(shown, Task.FromResult(new LeaderboardRequest.Answer(0, string.Empty, "the session has ended")));
        CancellationToken stopping = m_Stopping.Token;
        return new LeaderboardRequest(shown, Task.Run(() => SendAsync(baseAddress, path, null, stopping)));
    }

    /// <summary>Sends a POST of <paramref name="body"/> (a run's replay) for <paramref name="path"/>, as <see cref="Get"/> does.</summary>
    public LeaderboardRequest Post(Uri? baseAddress, string path, byte[] body)
    {
        string shown = Describe(baseAddress, path);
        if (m_Disposed)
            return new LeaderboardRequest(shown, Task.FromResult(new LeaderboardRequest.Answer(0, string.Empty, "the session has ended")));
        CancellationToken stopping = m_Stopping.Token;
        return new LeaderboardRequest(shown, Task.Run(() => SendAsync(baseAddress, path, body, stopping)));
    }

    /// <summary>
    /// The text with every copy of either code replaced, for the log: the read code opens the
    /// list of a board that may not be public, and a failed list request logs its address.
    /// The longer code goes first, so one holding the other is still hidden whole.
    /// </summary>
    public string Mask(string text)
    {
        (string first, string second) = writeCode.Length >= readCode.Length ? (writeCode, readCode) : (readCode, writeCode);
        foreach (string code in new[] { first, second })
        {
            if (code.Length > 0)
                text = text.Replace(code, k_Mask, StringComparison.Ordinal);
        }

        return text;
    }

    /// <summary>An address for the log: the write code masked; the game's own service named as such until it has an address.</summary>
    public string Describe(Uri? baseAddress, string path)
    {
        string root = baseAddress?.AbsoluteUri
            ?? (m_LocalStart is { IsCompletedSuccessfully: true } started ? started.Result.AbsoluteUri : "(the game's own leaderboard)/");
        return Mask(root + path);
    }

    public void Dispose()
    {
        if (m_Disposed)
            return;
        m_Disposed = true;
        m_Stopping.Cancel();
        m_Http.Dispose();
        m_LocalHost?.Dispose();
        m_Stopping.Dispose();
    }

    private async Task<LeaderboardRequest.Answer> SendAsync(Uri? baseAddress, string path, byte[]? body, CancellationToken stopping)
    {
        try
        {
            Uri root = baseAddress ?? await StartLocal().WaitAsync(k_StartTimeout, stopping).ConfigureAwait(false);
            var address = new Uri(root.AbsoluteUri + path, UriKind.Absolute);
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stopping);
            TimeSpan limit = body is null ? k_RequestTimeout : k_ReplayTimeout;
            timeout.CancelAfter(limit);
            try
            {
                using var request = new HttpRequestMessage(body is null ? HttpMethod.Get : HttpMethod.Post, address);
                if (body is not null)
                {
                    request.Content = new ByteArrayContent(body);
                    request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
                }

                using HttpResponseMessage response = await m_Http.SendAsync(request, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
                string answer = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                string? problem = response.IsSuccessStatusCode ? null : $"the service answered {status} {response.ReasonPhrase}";
                return new LeaderboardRequest.Answer(status, answer, problem);
            }
            catch (OperationCanceledException) when (!stopping.IsCancellationRequested)
            {
                return Failed($"no answer within {limit.TotalSeconds:0} seconds");
            }
        }
        catch (OperationCanceledException)
        {
            return Failed("the session has ended");
        }
        catch (TimeoutException)
        {
            return Failed($"the game's own leaderboard did not start within {k_StartTimeout.TotalSeconds:0} seconds");
        }
        catch (ObjectDisposedException)
        {
            return Failed("the session has ended");
        }
        catch (Exception e) when (e is HttpRequestException or UriFormatException or InvalidOperationException or IOException)
        {
            return Failed(Log.Reason(e));
        }
        catch (Exception e)
        {
            // Whatever stopped the game's own service from starting (its database, its codes),
            // or anything else: a request never ends in an exception on the main thread.
            return Failed(baseAddress is null ? "the game's own leaderboard could not be started: " + Log.Reason(e) : Log.Reason(e));
        }
    }

    private LeaderboardRequest.Answer Failed(string why) => new(0, string.Empty, Mask(why));

    private Task<Uri> StartLocal()
    {
        lock (m_StartLock)
        {
            if (m_LocalStart is not null)
                return m_LocalStart;
            if (m_LocalHost is null)
                throw new InvalidOperationException("no leaderboard address is set");
            // Started once: a service that could not start is not tried again this session.
            m_LocalStart = Task.Run(() => m_LocalHost.StartAsync(m_DatabasePath, writeCode, readCode));
            return m_LocalStart;
        }
    }

    private static Uri? BaseAddress(string setting, string value, string scheme)
    {
        if (string.IsNullOrWhiteSpace(value))
            return null;
        string text = value.Trim();
        // The codes are appended to the base, so it must end in "/".
        if (!text.EndsWith('/'))
            text += "/";
        if (Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && (uri.Scheme == scheme || (scheme == Uri.UriSchemeHttp && uri.Scheme == Uri.UriSchemeHttps)) && uri.Query.Length == 0 && uri.Fragment.Length == 0)
            return uri;
        Log.Error($"The setting {setting} is not a usable {scheme} address ('{value}'); it is not used.");
        return null;
    }
}
