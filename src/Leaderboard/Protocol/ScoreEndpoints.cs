/*
 * Maps the HTTP routes and answers them from the score store. Map registers each entry of Verbs
 * under two patterns, and all of those routes lead to Dispatch, which checks the code, finds the
 * board and cuts out the arguments. It then calls the verb's handler with a BoardRequest. Handlers
 * check their own arguments, call the store and answer in plain text or JSON, with refusals going
 * through Refuse. The run verb and its verifier are in the other part of this class.
 */
using KelvoChase.Leaderboard.Boards;
using KelvoChase.Leaderboard.Hosting;
using KelvoChase.Leaderboard.Storage;

namespace KelvoChase.Leaderboard.Protocol;

/// <summary>
/// The addresses the game's client speaks, each on the all-time board or, after
/// "board/{board}/", on a named one:
/// {write code}/add/{name}/{score}[/{seconds}[/{text}]] submits, keeping only each name's best;
/// {read code}/pipe/{n} and {read code}/json/{n} list the best n, highest first;
/// {read code}/rank/{name} answers rank|count|score; {read code}/around/{name}/{n} lists the
/// name's line and up to n either side as rank|name|score|seconds|text|date.
/// The code is checked before anything else, so a wrong one learns nothing about the input;
/// then the board, then (for a write) that a weekly board is the current week's.
/// </summary>
public sealed partial class ScoreEndpoints
{
    /// <summary>The most lines "around" gives on either side of the name, whatever is asked.</summary>
    public const int MaxAround = 50;

    private const string TextPlain = "text/plain; charset=utf-8";
    private const string NotText = "the address holds bytes that are not UTF-8 text";
    /// <summary>
    /// Used both in the route pattern and in Dispatch, which must agree on where the board stands.
    /// </summary>
    private const string BoardKeyword = "board";

    private readonly IScoreStore _store;
    /// <summary>
    /// Both codes are kept only as hashes, made once in the constructor.
    /// </summary>
    private readonly AccessCode _writeCode;
    private readonly AccessCode _readCode;
    /// <summary>
    /// Read again on each request for VerifiedOnly, MaxListLength and the clock, whereas the codes,
    /// worker count and re-play budget are taken once, in the constructor.
    /// </summary>
    private readonly LeaderboardServerOptions _options;

    public ScoreEndpoints(IScoreStore store, LeaderboardServerOptions options)
    {
        _store = store;
        _options = options;
        _writeCode = new AccessCode(options.WriteCode);
        _readCode = new AccessCode(options.ReadCode);
        _verifier = new Verification.RunVerifier(options.RunChecker ?? new Verification.GameRunChecker(), options.VerifyWorkers, options.VerifyBudget);
        // The name is both the route's literal segment and what Dispatch compares with the
        // address. Writes picks the write code, the write rate limit and the weekly-board check;
        // Posts picks POST over GET. The two list verbs share one method and differ only in
        // format.
        Verbs =
        [
            new Verb("add", Writes: true, Add),
            new Verb("run", Writes: true, Run, Posts: true),
            new Verb("pipe", Writes: false, request => List(request, pipe: true)),
            new Verb("json", Writes: false, request => List(request, pipe: false)),
            new Verb("rank", Writes: false, Rank),
            new Verb("around", Writes: false, Around),
        ];
    }

    /// <summary>Every verb; each is mapped both with and without a board.</summary>
    public IReadOnlyList<Verb> Verbs { get; }

    public void Map(IEndpointRouteBuilder routes)
    {
        // Needs no code and does not go through Dispatch.
        routes.MapGet("/health", () => Results.Text("ok", TextPlain));
        foreach (Verb verb in Verbs)
        {
            // For "add" this gives /{code}/add/{**rest} and /{code}/board/{board}/add/{**rest}.
            // The catch-all also matches nothing, so a verb without arguments still reaches its
            // handler, which can explain what is missing.
            foreach (string prefix in new[] { "/{code}/", $"/{{code}}/{BoardKeyword}/{{board}}/" })
            {
                string pattern = prefix + verb.Name + "/{**rest}";
                Func<HttpContext, ILogger<ScoreEndpoints>, Task<IResult>> handler = (context, logger) => Dispatch(context, verb, logger);
                RouteHandlerBuilder route = verb.Posts ? routes.MapPost(pattern, handler) : routes.MapGet(pattern, handler);
                // One policy covers add and run, with and without a board; the reading verbs do
                // not get it.
                if (verb.Writes)
                    route.RequireRateLimiting(RateLimits.WritePolicy);
            }
        }
    }

    private Task<IResult> Dispatch(HttpContext context, Verb verb, ILogger logger)
    {
        // The segments of the raw address, decoded once each: see RawPath for why not the route values.
        string?[] segments = RawPath.Segments(context);
        // A segment that is not UTF-8 is null and is compared as empty text. Nothing else in the
        // address is looked at until this passes.
        if (!(verb.Writes ? _writeCode : _readCode).Matches(segments[0] ?? ""))
            return Task.FromResult(Forbidden(logger, context, verb.Writes));

        string board = BoardName.AllTime;
        // Index of the verb in segments: 1 without a board, 3 with one. The arguments start right
        // after it.
        int at = 1;
        if (segments[1] == BoardKeyword && segments.Length > 3 && segments[3] == verb.Name)
        {
            board = segments[2] ?? "";
            if (!BoardName.IsValid(board))
                return Task.FromResult(BadRequest(logger, context, $"a board is 1 to {BoardName.MaxLength} of a-z, 0-9 and '-', and a weekly one is week-YYYY-Www"));
            at = 3;
        }

        // Reading is not held to this, so past weeks can still be listed. The current week comes
        // from the options' TimeProvider, not from the client.
        if (verb.Writes && BoardName.IsWeekly(board))
        {
            string current = BoardName.Week(_options.TimeProvider.GetUtcNow());
            if (board != current)
                return Task.FromResult(Refuse(logger, context, StatusCodes.Status409Conflict, "Conflict", $"only this week's board ({current}) takes scores"));
        }

        // For CODE/board/cup/add/Ann/1200 there are 6 segments and at is 3, so count is 2: Ann and
        // 1200. It cannot be negative, as the verb itself is always among the segments.
        int count = segments.Length - at - 1;
        // A trailing "/" adds no argument.
        if (count > 0 && segments[^1] == "")
            count--;
        // The arguments are a view over segments, not a copy, and may still hold nulls that each
        // handler has to deal with.
        return verb.Answer(new BoardRequest(context, board, new ArraySegment<string?>(segments, at + 1, count), logger));
    }

    private async Task<IResult> Add(BoardRequest request)
    {
        // Comes before any parsing, so even a malformed score gets this answer.
        if (_options.VerifiedOnly)
            return Refuse(request.Logger, request.Context, StatusCodes.Status403Forbidden, "Forbidden", "this service enters only runs it re-plays: send the replay to run/NAME");
        IReadOnlyList<string?> args = request.Arguments;
        if (args.Count is < 2 or > 4)
            return BadRequest(request, $"a score is sent as add/NAME/SCORE[/SECONDS[/TEXT]] with a name of 1 to {TextCleaner.MaxNameLength} visible characters");
        // Rules out nulls for every argument at once, which is what the "!" marks below rely on.
        if (args.Any(a => a is null))
            return BadRequest(request, NotText);
        if (Name(args[0]!) is not { } name)
            return BadRequest(request, $"the name must be 1 to {TextCleaner.MaxNameLength} visible characters");
        if (!DecimalNumber.TryParse(args[1]!, out int points))
            return BadRequest(request, "the score must be a whole number from 0 to 2147483647");
        // Stays 0 when no seconds are sent.
        int time = 0;
        if (args.Count > 2 && !DecimalNumber.TryParse(args[2]!, out time))
            return BadRequest(request, "the seconds must be a whole number from 0 to 2147483647");
        string note = "";
        if (args.Count > 3)
        {
            // The minimum is 0, so a text that cleans to nothing is accepted, unlike a name.
            string? cleaned = TextCleaner.Clean(args[3]!, 0, TextCleaner.MaxTextLength);
            if (cleaned is null)
                return BadRequest(request, $"the text must be at most {TextCleaner.MaxTextLength} characters");
            note = cleaned;
        }

        // Verified is not set here; Run passes true for the runs it has re-played.
        var entry = new ScoreEntry(name, points, time, note, _options.TimeProvider.GetUtcNow());
        bool stored = await _store.AddAsync(request.Board, entry, request.Aborted).ConfigureAwait(false);
        if (request.Logger.IsEnabled(LogLevel.Debug))
            request.Logger.LogDebug("Score {Score} for {Name}: {Outcome}", points, name, stored ? "stored" : "kept the better one");
        // The client gets OK even when an earlier, better score was kept; only the debug log tells
        // the two apart.
        return Results.Text("OK", TextPlain);
    }

    private async Task<IResult> List(BoardRequest request, bool pipe)
    {
        IReadOnlyList<string?> args = request.Arguments;
        // Used as it stands when no count is given. A larger count is cut, not refused: with a
        // maximum of 1000, pipe/5000 lists 1000.
        int wanted = _options.MaxListLength;
        if (args.Count > 1 || (args.Count == 1 && !DecimalNumber.TryParseCapped(args[0] ?? "", _options.MaxListLength, out wanted)))
            return BadRequest(request, "the count must be a whole number");

        // A count of 0 gives an empty list without asking the store.
        IReadOnlyList<ScoreEntry> entries = wanted == 0 ? [] : await _store.TopAsync(request.Board, wanted, request.Aborted).ConfigureAwait(false);
        return pipe ? Results.Text(ListFormat.Pipe(entries), TextPlain) : Results.Bytes(ListFormat.Json(entries), "application/json");
    }

    private async Task<IResult> Rank(BoardRequest request)
    {
        if (request.Arguments.Count != 1)
            return BadRequest(request, "a rank is asked as rank/NAME");
        if (request.Arguments[0] is not { } raw || Name(raw) is not { } name)
            return BadRequest(request, $"the name must be 1 to {TextCleaner.MaxNameLength} visible characters");
        BoardRank? rank = await _store.RankAsync(request.Board, name, request.Aborted).ConfigureAwait(false);
        // The store's null means the name has no entry on this board, which becomes 404.
        return rank is null ? NotFound() : Results.Text(ListFormat.Rank(rank), TextPlain);
    }

    private async Task<IResult> Around(BoardRequest request)
    {
        IReadOnlyList<string?> args = request.Arguments;
        if (args.Count != 2)
            return BadRequest(request, "the lines around a name are asked as around/NAME/N");
        if (args[0] is not { } raw || Name(raw) is not { } name)
            return BadRequest(request, $"the name must be 1 to {TextCleaner.MaxNameLength} visible characters");
        // Cut to MaxAround, so around/Ann/80 asks for 50 either side, at most 101 lines with the
        // name's own.
        if (!DecimalNumber.TryParseCapped(args[1] ?? "", MaxAround, out int either))
            return BadRequest(request, "the count must be a whole number");
        IReadOnlyList<RankedEntry>? lines = await _store.AroundAsync(request.Board, name, either, request.Aborted).ConfigureAwait(false);
        return lines is null ? NotFound() : Results.Text(ListFormat.Ranked(lines), TextPlain);
    }

    /// <summary>A name as it is stored, so that rank and around find what add stored; null when it cleans to nothing or too much.</summary>
    private static string? Name(string raw) => TextCleaner.Clean(raw, 1, TextCleaner.MaxNameLength);

    /// <summary>
    /// Does not go through Refuse, so a missing name is not logged.
    /// </summary>
    private static IResult NotFound() => Results.Text("Not found: that name has no entry on this board", TextPlain, statusCode: StatusCodes.Status404NotFound);

    /// <summary>
    /// Gives the client no reason. Only a wrong write code is logged, as a warning; a wrong read
    /// code leaves no line here.
    /// </summary>
    private static IResult Forbidden(ILogger logger, HttpContext context, bool writes)
    {
        if (writes)
            logger.LogWarning("Refused a score from {Address}: wrong write code", context.Connection.RemoteIpAddress);
        return Results.Text("Forbidden", TextPlain, statusCode: StatusCodes.Status403Forbidden);
    }

    private static IResult BadRequest(BoardRequest request, string reason) => BadRequest(request.Logger, request.Context, reason);

    private static IResult BadRequest(ILogger logger, HttpContext context, string reason) =>
        Refuse(logger, context, StatusCodes.Status400BadRequest, "Bad request", reason);

    /// <summary>
    /// The same reason goes to the log and to the client, so it must hold nothing that either
    /// should not see.
    /// </summary>
    private static IResult Refuse(ILogger logger, HttpContext context, int status, string word, string reason)
    {
        logger.LogInformation("Refused a request from {Address}: {Reason}", context.Connection.RemoteIpAddress, reason);
        return Results.Text($"{word}: {reason}", TextPlain, statusCode: status);
    }
}
