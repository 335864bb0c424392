/*
 * Hands out loggers that all write into the provider's one queue, so a test can search what
 * several categories logged, from whichever thread.
 */
using System.Collections.Concurrent;

namespace KelvoChase.Leaderboard.Tests;

/// <summary>Keeps every log line, with its exception and its scopes, as one text each.</summary>
public sealed class CapturingLoggerProvider : ILoggerProvider, ISupportExternalScope
{
    private IExternalScopeProvider? _scopes;

    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void SetScopeProvider(IExternalScopeProvider scopeProvider) => _scopes = scopeProvider;

    public void Dispose()
    {
    }

    private sealed class Logger(CapturingLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => owner._scopes?.Push(state);

        /// <summary>
        /// Accepts all levels, so the logger itself drops nothing.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var scopes = new List<string>();
            // Scopes are read at the moment of logging, because they may have ended by the time a
            // test looks. Until a scope provider is set the list stays empty and the line ends in
            // "[]".
            owner._scopes?.ForEachScope((scope, list) => list.Add(scope?.ToString() ?? ""), scopes);
            owner.Lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception} [{string.Join("; ", scopes)}]");
        }
    }
}
