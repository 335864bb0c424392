using KelvoChase.Leaderboard.Protocol;
using Microsoft.AspNetCore.Http.Features;

namespace KelvoChase.Leaderboard.Hosting;

/// <summary>
/// Refuses overlong addresses before any routing or decoding work (the longest real one, a
/// 16-character name fully escaped, stays far below the limit), and marks every answer as not
/// to be cached or sniffed. A target with a "." or ".." segment is refused too: no address of
/// ours has one, and the server would resolve it for routing but not for the raw path the
/// names are read from.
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
            return Refuse(context, StatusCodes.Status414UriTooLong, "Address too long");

        string? path = RawPath.Path(context);
        if (path is null)
            return Refuse(context, StatusCodes.Status400BadRequest, "Bad request: the address is not a path");
        if (RawPath.HasDotSegment(path))
            return Refuse(context, StatusCodes.Status400BadRequest, "Bad request: the address has a \".\" or \"..\" segment");

        return _next(context);
    }

    private static Task Refuse(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text, context.RequestAborted);
    }
}
