using Microsoft.AspNetCore.Http.Features;

namespace KelvoChase.Leaderboard.Protocol;

/// <summary>
/// The request's path segments decoded exactly once. The server's own decoded path keeps "%2F"
/// encoded but turns "%25" into "%", so "%252F" and "%2F" would look alike there; taking the
/// segments from the raw request target keeps a player's literal "%2F" apart from a smuggled "/".
/// </summary>
public static class RawPath
{
    private static readonly System.Text.UTF8Encoding s_strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The raw path of the request, still escaped, without query or fragment; null when the target is not a usable address.</summary>
    public static string? Path(HttpContext context)
    {
        string target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        if (!target.StartsWith('/'))
        {
            // Absolute form ("GET http://host/path"): keep the path as sent, still escaped and
            // with any dot segments (a parsed Uri would resolve them).
            int scheme = target.IndexOf("://", StringComparison.Ordinal);
            if (scheme <= 0)
                return null;
            int start = target.IndexOf('/', scheme + 3);
            target = start < 0 ? "/" : target[start..];
        }

        int query = target.IndexOfAny(['?', '#']);
        return query >= 0 ? target[..query] : target;
    }

    /// <summary>
    /// The path's segments after the leading "/", each decoded once (<see cref="Decode"/>): null
    /// for a segment whose escapes are not UTF-8. A "%2F" stays inside its segment as a "/".
    /// </summary>
    public static string?[] Segments(HttpContext context)
    {
        string[] raw = (Path(context) ?? "/").Split('/');
        var segments = new string?[Math.Max(0, raw.Length - 1)];
        for (int i = 1; i < raw.Length; i++)
            segments[i - 1] = Decode(raw[i]);
        return segments;
    }

    /// <summary>
    /// The segment's text with every %XX taken as a byte, or null when those bytes are not UTF-8.
    /// The framework's own unescaping keeps a bad sequence as its escape, which would then be
    /// stored and listed as "%FF". A "%" not followed by two hex digits is kept as it is.
    /// </summary>
    public static string? Decode(string escaped)
    {
        if (!escaped.Contains('%', StringComparison.Ordinal))
            return escaped;
        var bytes = new List<byte>(escaped.Length);
        try
        {
            for (int i = 0; i < escaped.Length; i++)
            {
                char c = escaped[i];
                if (c == '%' && i + 2 < escaped.Length && char.IsAsciiHexDigit(escaped[i + 1]) && char.IsAsciiHexDigit(escaped[i + 2]))
                {
                    bytes.Add(Convert.ToByte(escaped.Substring(i + 1, 2), 16));
                    i += 2;
                }
                else
                {
                    bytes.AddRange(s_strict.GetBytes(c.ToString()));
                }
            }

            return s_strict.GetString(bytes.ToArray());
        }
        catch (ArgumentException)
        {
            // A bad byte sequence (or a lone surrogate): not text.
            return null;
        }
    }

    /// <summary>
    /// True when a segment is "." or "..", written plainly or as %2E in either case. The server
    /// routes on the path with those segments resolved while the name is read from the raw
    /// path by position, so such a target could have a name taken from another segment (the
    /// write code, once).
    /// </summary>
    public static bool HasDotSegment(string rawPath)
    {
        foreach (string segment in rawPath.Split('/'))
        {
            string plain = segment.Replace("%2e", ".", StringComparison.OrdinalIgnoreCase);
            if (plain is "." or "..")
                return true;
        }

        return false;
    }
}
