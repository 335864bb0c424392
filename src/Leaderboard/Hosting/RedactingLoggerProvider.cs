/*
 * Keeps one secret text out of log output by standing between the logging framework and each real
 * provider. WrapAll swaps the registrations, so the framework builds wrappers that create their
 * inner provider on demand. Text can reach a provider by two ways, and both are covered:
 * RedactingLogger handles messages, exceptions and scopes begun on a logger, while
 * RedactingScopeProvider handles scopes the provider reads from the shared scope store. Entries
 * without the secret pass through unchanged.
 */
namespace KelvoChase.Leaderboard.Hosting;

/// <summary>
/// Wraps every log output so that the write code never reaches it. The code travels in plain
/// request addresses, and the server's own request logging, scopes and bad-request messages
/// print those addresses; hiding it here covers all of them, whatever levels are switched on.
/// </summary>
internal sealed class RedactingLoggerProvider : ILoggerProvider, ISupportExternalScope
{
    public const string Mask = "(write code)";

    private readonly ILoggerProvider _inner;
    private readonly string _secret;

    public RedactingLoggerProvider(ILoggerProvider inner, string secret)
    {
        _inner = inner;
        _secret = secret;
    }

    /// <summary>Replaces each registered provider with a wrapped one.</summary>
    public static void WrapAll(IServiceCollection services, string secret)
    {
        // Replaces by index, in place, so the count and order of registrations stay the same.
        // Providers added after this call are not wrapped.
        for (int i = 0; i < services.Count; i++)
        {
            ServiceDescriptor descriptor = services[i];
            if (descriptor.ServiceType != typeof(ILoggerProvider) || descriptor.IsKeyedService)
                continue;
            // The lambda runs when the container first resolves the provider. It captures this
            // pass's own descriptor variable, so each wrapper creates the provider it replaced.
            services[i] = ServiceDescriptor.Singleton<ILoggerProvider>(provider => new RedactingLoggerProvider(Create(provider, descriptor), secret));
        }
    }

    public ILogger CreateLogger(string categoryName) => new RedactingLogger(_inner.CreateLogger(categoryName), this);

    /// <summary>
    /// Providers that take no external scopes get none; the others receive the store through a
    /// redacting view.
    /// </summary>
    public void SetScopeProvider(IExternalScopeProvider scopeProvider)
    {
        if (_inner is ISupportExternalScope scoped)
            scoped.SetScopeProvider(new RedactingScopeProvider(scopeProvider, this));
    }

    public void Dispose() => _inner.Dispose();

    internal bool Holds(string? text) => text is not null && text.Contains(_secret, StringComparison.Ordinal);

    internal string Redact(string text) => text.Replace(_secret, Mask, StringComparison.Ordinal);

    /// <summary>
    /// A descriptor holds an instance, a factory or a type; each is handled in turn, as the
    /// container would have done.
    /// </summary>
    private static ILoggerProvider Create(IServiceProvider provider, ServiceDescriptor descriptor)
    {
        if (descriptor.ImplementationInstance is ILoggerProvider instance)
            return instance;
        if (descriptor.ImplementationFactory is not null)
            return (ILoggerProvider)descriptor.ImplementationFactory(provider);
        return (ILoggerProvider)ActivatorUtilities.CreateInstance(provider, descriptor.ImplementationType!);
    }

    private sealed class RedactingLogger : ILogger
    {
        private readonly ILogger _inner;
        private readonly RedactingLoggerProvider _owner;

        public RedactingLogger(ILogger inner, RedactingLoggerProvider owner)
        {
            _inner = inner;
            _owner = owner;
        }

        /// <summary>
        /// The state is judged by its text. If that holds the secret, the scope becomes a plain
        /// string and its structured values are dropped; otherwise the original object goes on.
        /// </summary>
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull =>
            _owner.Holds(state.ToString()) ? _inner.BeginScope(_owner.Redact(state.ToString()!)) : _inner.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => _inner.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Checked before formatting, so a disabled level costs no string work.
            if (!_inner.IsEnabled(logLevel))
                return;
            string message = formatter(state, exception);
            bool messageHolds = _owner.Holds(message);
            // ToString also covers inner exceptions and the stack trace, which Message alone would
            // miss.
            bool exceptionHolds = exception is not null && _owner.Holds(exception.ToString());
            if (!messageHolds && !exceptionHolds)
            {
                _inner.Log(logLevel, eventId, state, exception, formatter);
                return;
            }

            // The structured values go too: any of them may hold the code.
            Exception? safeException = exceptionHolds ? new RedactedException(_owner.Redact(exception!.ToString())) : exception;
            // The redacted message becomes the state itself, and the formatter just returns it. An
            // exception that did not hold the secret is still passed on as it is.
            _inner.Log(logLevel, eventId, _owner.Redact(message), safeException, static (text, _) => text);
        }
    }

    private sealed class RedactingScopeProvider : IExternalScopeProvider
    {
        private readonly IExternalScopeProvider _inner;
        private readonly RedactingLoggerProvider _owner;

        public RedactingScopeProvider(IExternalScopeProvider inner, RedactingLoggerProvider owner)
        {
            _inner = inner;
            _owner = owner;
        }

        /// <summary>
        /// Redaction happens here, as scopes are read, because Push stores them unaltered.
        /// </summary>
        public void ForEachScope<TState>(Action<object?, TState> callback, TState state) =>
            _inner.ForEachScope((scope, s) => callback(scope is not null && _owner.Holds(scope.ToString()) ? _owner.Redact(scope.ToString()!) : scope, s), state);

        public IDisposable Push(object? state) => _inner.Push(state);
    }

    /// <summary>Stands in for an exception whose text held the code: the text without it, no live object.</summary>
    private sealed class RedactedException : Exception
    {
        public RedactedException(string text) : base(text)
        {
        }

        public RedactedException()
        {
        }

        public RedactedException(string message, Exception innerException) : base(message, innerException)
        {
        }

        /// <summary>
        /// The message is already the full text of the replaced exception; the default ToString
        /// would put this type's name in front.
        /// </summary>
        public override string ToString() => Message;
    }
}
