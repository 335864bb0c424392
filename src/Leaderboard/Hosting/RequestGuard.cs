using Microsoft.AspNetCore.Http.Features;

namespace KelvoChase.Leaderboard.Hosting;

/// <summary>
/// Refuses overlong addresses before any routing or decoding work (the longest real one, a
/// 16-character name fully escaped, stays far below the limit), and marks every answer as not
/// to be cached or sniffed.
/// </summary>
internal sealed class RequestGuard
{
    public const int MaxTargetLength = 1024;

    private readonly RequestDelegate _next;

    public RequestGuard(RequestDelegate next)
    {
        _next = next;
    }

    public Task InvokeAsync(HttpContext context)
    {
        string target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        context.Response.Headers.CacheControl = "no-store";
        context.Response.Headers.XContentTypeOptions = "nosniff";
        if (target.Length > MaxTargetLength)
        {
            context.Response.StatusCode = StatusCodes.Status414UriTooLong;
            context.Response.ContentType = "text/plain; charset=utf-8";
            return context.Response.WriteAsync("Address too long", context.RequestAborted);
        }

        return _next(context);
    }
}
