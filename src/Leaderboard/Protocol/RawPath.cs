using Microsoft.AspNetCore.Http.Features;

namespace KelvoChase.Leaderboard.Protocol;

/// <summary>
/// The request's path segments decoded exactly once. The server's own decoded path keeps "%2F"
/// encoded but turns "%25" into "%", so "%252F" and "%2F" would look alike there; taking the
/// segments from the raw request target keeps a player's literal "%2F" apart from a smuggled "/".
/// </summary>
public static class RawPath
{
    public static string? Segment(HttpContext context, int index)
    {
        string target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        if (!target.StartsWith('/'))
        {
            // Absolute form ("GET http://host/path"): keep the path, still escaped.
            if (!Uri.TryCreate(target, UriKind.Absolute, out Uri? absolute))
                return null;
            target = absolute.AbsolutePath;
        }

        int query = target.IndexOfAny(['?', '#']);
        if (query >= 0)
            target = target[..query];

        string[] segments = target.Split('/');
        // segments[0] is the empty text before the leading "/".
        return index + 1 < segments.Length ? Uri.UnescapeDataString(segments[index + 1]) : null;
    }
}
