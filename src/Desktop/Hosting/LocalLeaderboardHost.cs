using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.Platform;
using KelvoChase.Leaderboard;
using Microsoft.Extensions.Logging;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// The game's own leaderboard service, run inside this program when no leaderboard address is
/// set: loopback only, a free port, its scores in SQLite in the data folder. Its warnings go to
/// the game's log (the service takes the write code out of them). Disposing it stops it.
/// </summary>
public sealed class LocalLeaderboardHost : ILocalLeaderboardHost
{
    private static readonly TimeSpan s_stopLimit = TimeSpan.FromSeconds(10);

    private readonly object _lock = new();
    private Task<LeaderboardServer>? _start;
    private bool _disposed;

    public Task<Uri> StartAsync(string databasePath, string writeCode, string readCode)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _start ??= StartServer(databasePath, writeCode, readCode);
        }

        return BaseAddress(_start);
    }

    public void Dispose()
    {
        Task<LeaderboardServer>? start;
        lock (_lock)
        {
            if (_disposed)
                return;
            _disposed = true;
            start = _start;
        }

        if (start is null)
            return;
        try
        {
            // A start still under way is let finish, so that its server is stopped too.
            if (!start.Wait(s_stopLimit))
            {
                Log.Warning("The game's own leaderboard was still starting when the session ended; it is left to stop with the program.");
                return;
            }

            if (!start.Result.DisposeAsync().AsTask().Wait(s_stopLimit))
                Log.Warning("The game's own leaderboard did not stop in time.");
        }
        catch (AggregateException)
        {
            // It never started: the reason was given to the request that asked for it.
        }
    }

    private static async Task<Uri> BaseAddress(Task<LeaderboardServer> start) => (await start.ConfigureAwait(false)).BaseAddress;

    private static async Task<LeaderboardServer> StartServer(string databasePath, string writeCode, string readCode)
    {
        var options = new LeaderboardServerOptions
        {
            WriteCode = writeCode,
            ReadCode = readCode,
            Database = "sqlite:" + databasePath,
            ConfigureLogging = static logging => logging.AddProvider(new GameLogProvider()).SetMinimumLevel(LogLevel.Warning),
        };
        options.Urls.Add("http://127.0.0.1:0");
        LeaderboardServer server = await LeaderboardServer.StartAsync(options).ConfigureAwait(false);
        Log.Info($"The game's own leaderboard listens on {server.BaseAddress}, its scores in {databasePath}.");
        return server;
    }

    /// <summary>The service's log lines into the game's log.</summary>
    private sealed class GameLogProvider : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new GameLogger();

        public void Dispose()
        {
        }

        private sealed class GameLogger : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (!IsEnabled(logLevel))
                    return;
                string line = "Leaderboard service: " + formatter(state, exception);
                if (logLevel >= LogLevel.Error)
                    Engine.Diagnostics.Log.Error(line);
                else
                    Engine.Diagnostics.Log.Warning(line);
            }
        }
    }
}
