namespace KelvoChase.Leaderboard.Hosting;

/// <summary>
/// The outermost step: a failure inside a request answers 500 with a plain word, never a
/// stack trace, and is logged without the request path (it holds the write code).
/// </summary>
internal sealed class SafeErrors
{
    private readonly RequestDelegate _next;
    private readonly ILogger<SafeErrors> _logger;

    public SafeErrors(RequestDelegate next, ILogger<SafeErrors> logger)
    {
        _next = next;
        _logger = logger;
    }

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await _next(context).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody is left to answer.
        }
        catch (Exception e)
        {
            _logger.LogError(e, "A leaderboard request failed: {Reason}", e.Message);
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                context.Response.ContentType = "text/plain; charset=utf-8";
                await context.Response.WriteAsync("Server error", context.RequestAborted).ConfigureAwait(false);
            }
        }
    }
}
