using KelvoChase.Leaderboard.Hosting;
using KelvoChase.Leaderboard.Storage;

namespace KelvoChase.Leaderboard.Protocol;

/// <summary>
/// The addresses the game's client speaks:
/// {write code}/add/{name}/{score}[/{seconds}[/{text}]] submits, keeping only each name's best;
/// {read code}/pipe/{n} and {read code}/json/{n} list the best n, highest first.
/// The code is checked before anything else, so a wrong one learns nothing about the input.
/// </summary>
public sealed class ScoreEndpoints
{
    private const string TextPlain = "text/plain; charset=utf-8";
    private const string NotText = "the address holds bytes that are not UTF-8 text";

    private readonly IScoreStore _store;
    private readonly AccessCode _writeCode;
    private readonly AccessCode _readCode;
    private readonly LeaderboardServerOptions _options;

    public ScoreEndpoints(IScoreStore store, LeaderboardServerOptions options)
    {
        _store = store;
        _options = options;
        _writeCode = new AccessCode(options.WriteCode);
        _readCode = new AccessCode(options.ReadCode);
    }

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/health", () => Results.Text("ok", TextPlain));
        routes.MapGet("/{code}/add/{name}/{score}", Add).RequireRateLimiting(RateLimits.WritePolicy);
        routes.MapGet("/{code}/add/{name}/{score}/{seconds}", Add).RequireRateLimiting(RateLimits.WritePolicy);
        routes.MapGet("/{code}/add/{name}/{score}/{seconds}/{text}", Add).RequireRateLimiting(RateLimits.WritePolicy);
        // Anything else under add (an empty name, a missing score, one segment too many) is a
        // malformed submission, not a missing page.
        routes.MapGet("/{code}/add/{**rest}", Malformed).RequireRateLimiting(RateLimits.WritePolicy);
        routes.MapGet("/{code}/pipe", (HttpContext context, string code) => List(context, code, null, pipe: true));
        routes.MapGet("/{code}/pipe/{count}", (HttpContext context, string code, string count) => List(context, code, count, pipe: true));
        routes.MapGet("/{code}/json", (HttpContext context, string code) => List(context, code, null, pipe: false));
        routes.MapGet("/{code}/json/{count}", (HttpContext context, string code, string count) => List(context, code, count, pipe: false));
    }

    private async Task<IResult> Add(HttpContext context, string code, string score, string? seconds, string? text, ILogger<ScoreEndpoints> logger)
    {
        if (!_writeCode.Matches(code))
            return Forbidden(logger, context);

        // Name and note come from the raw address: see RawPath for why not the route values.
        string? rawName = RawPath.Decode(RawPath.Segment(context, 2) ?? "");
        if (rawName is null)
            return BadRequest(logger, context, NotText);
        string? name = TextCleaner.Clean(rawName, 1, TextCleaner.MaxNameLength);
        if (name is null)
            return BadRequest(logger, context, $"the name must be 1 to {TextCleaner.MaxNameLength} visible characters");
        if (!DecimalNumber.TryParse(score, out int points))
            return BadRequest(logger, context, "the score must be a whole number from 0 to 2147483647");
        int time = 0;
        if (seconds is not null && !DecimalNumber.TryParse(seconds, out time))
            return BadRequest(logger, context, "the seconds must be a whole number from 0 to 2147483647");
        string note = "";
        if (text is not null)
        {
            string? rawText = RawPath.Decode(RawPath.Segment(context, 5) ?? "");
            if (rawText is null)
                return BadRequest(logger, context, NotText);
            string? cleaned = TextCleaner.Clean(rawText, 0, TextCleaner.MaxTextLength);
            if (cleaned is null)
                return BadRequest(logger, context, $"the text must be at most {TextCleaner.MaxTextLength} characters");
            note = cleaned;
        }

        var entry = new ScoreEntry(name, points, time, note, _options.TimeProvider.GetUtcNow());
        bool stored = await _store.AddAsync(entry, context.RequestAborted).ConfigureAwait(false);
        if (logger.IsEnabled(LogLevel.Debug))
            logger.LogDebug("Score {Score} for {Name}: {Outcome}", points, name, stored ? "stored" : "kept the better one");
        return Results.Text("OK", TextPlain);
    }

    private IResult Malformed(HttpContext context, string code, ILogger<ScoreEndpoints> logger)
    {
        if (!_writeCode.Matches(code))
            return Forbidden(logger, context);
        return BadRequest(logger, context, $"a score is sent as add/NAME/SCORE[/SECONDS[/TEXT]] with a name of 1 to {TextCleaner.MaxNameLength} visible characters");
    }

    private async Task<IResult> List(HttpContext context, string code, string? count, bool pipe)
    {
        if (!_readCode.Matches(code))
            return Results.Text("Forbidden", TextPlain, statusCode: StatusCodes.Status403Forbidden);
        int wanted = _options.MaxListLength;
        if (count is not null)
        {
            if (!DecimalNumber.TryParseCapped(count, _options.MaxListLength, out wanted))
                return Results.Text("Bad request: the count must be a whole number", TextPlain, statusCode: StatusCodes.Status400BadRequest);
        }

        IReadOnlyList<ScoreEntry> entries = wanted == 0 ? [] : await _store.TopAsync(wanted, context.RequestAborted).ConfigureAwait(false);
        return pipe ? Results.Text(ListFormat.Pipe(entries), TextPlain) : Results.Bytes(ListFormat.Json(entries), "application/json");
    }

    private static IResult Forbidden(ILogger logger, HttpContext context)
    {
        logger.LogWarning("Refused a score from {Address}: wrong write code", context.Connection.RemoteIpAddress);
        return Results.Text("Forbidden", TextPlain, statusCode: StatusCodes.Status403Forbidden);
    }

    private static IResult BadRequest(ILogger logger, HttpContext context, string reason)
    {
        logger.LogInformation("Refused a score from {Address}: {Reason}", context.Connection.RemoteIpAddress, reason);
        return Results.Text("Bad request: " + reason, TextPlain, statusCode: StatusCodes.Status400BadRequest);
    }
}
