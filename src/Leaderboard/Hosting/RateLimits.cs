/*
 * Sets up ASP.NET Core's rate limiter with fixed windows counted per remote address. Every request
 * draws on the global limiter; endpoints that carry the WritePolicy name draw on a second,
 * separate count as well. Both use the same window length, and a refusal from either goes through
 * the one OnRejected handler.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace KelvoChase.Leaderboard.Hosting;

/// <summary>
/// Per-address limits: one on every request, a tighter one on score submissions (which also
/// slows anyone guessing the write code). A refused request answers 429 with Retry-After.
/// </summary>
internal static class RateLimits
{
    public const string WritePolicy = "writes";

    public static void Configure(RateLimiterOptions limiter, LeaderboardServerOptions options)
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            Partition(context, options.RequestsPerWindow, options.RateWindow));
        limiter.AddPolicy(WritePolicy, context => Partition(context, options.WritesPerWindow, options.RateWindow));
        limiter.OnRejected = (rejected, cancellationToken) =>
        {
            HttpResponse response = rejected.HttpContext.Response;
            // A lease without retry metadata falls back to the whole window, the longest a caller
            // could have to wait.
            TimeSpan wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan retryAfter) ? retryAfter : options.RateWindow;
            // Rounded up to whole seconds and at least 1: 0.2 s gives 1, 59.2 s gives 60.
            response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            response.ContentType = "text/plain; charset=utf-8";
            return new ValueTask(response.WriteAsync("Too many requests", cancellationToken));
        };
    }

    private static RateLimitPartition<string> Partition(HttpContext context, int permits, TimeSpan window)
    {
        // Requests without a remote address share one count.
        string address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        // Zero or a negative number switches this limit off.
        if (permits <= 0)
            return RateLimitPartition.GetNoLimiter(address);
        return RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = window,
            QueueLimit = 0,
            AutoReplenishment = true,
        });
    }
}
