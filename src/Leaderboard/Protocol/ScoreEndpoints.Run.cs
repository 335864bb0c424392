using KelvoChase.Leaderboard.Storage;
using KelvoChase.Leaderboard.Verification;

namespace KelvoChase.Leaderboard.Protocol;

/// <summary>
/// POST {write code}/run/{name} with a run's replay as the body: the service re-plays the run
/// and enters the score the run itself gives, marked verified ("OK {score}"); a run that does
/// not give what its replay says is 422 and enters nothing, a body that is no replay 400, one
/// over <see cref="MaxReplayBytes"/> 413, and a full queue of re-plays 503 with Retry-After.
/// The replay must have been ridden under the name it is entered for.
/// </summary>
public sealed partial class ScoreEndpoints
{
    public const int MaxReplayBytes = 256 * 1024;

    /// <summary>Seconds a client is told to wait when every worker is busy and the queue full.</summary>
    public const int BusyRetrySeconds = 5;

    private readonly RunVerifier _verifier;

    /// <summary>Runs being re-played or waiting for a worker now.</summary>
    public int RunsAdmitted => _verifier.Admitted;

    private async Task<IResult> Run(BoardRequest request)
    {
        IReadOnlyList<string?> args = request.Arguments;
        if (args.Count != 1)
            return BadRequest(request, "a run is sent as run/NAME with its replay as the body");
        if (args[0] is not { } raw || Name(raw) is not { } name)
            return BadRequest(request, $"the name must be 1 to {TextCleaner.MaxNameLength} visible characters");

        byte[]? replay = await ReadBody(request.Context).ConfigureAwait(false);
        if (replay is null)
            return Refuse(request.Logger, request.Context, StatusCodes.Status413PayloadTooLarge, "Too large", $"a replay is at most {MaxReplayBytes / 1024} KB");
        if (replay.Length == 0)
            return BadRequest(request, "the body must be the run's replay");

        RunCheck? check = await _verifier.TryCheckAsync(replay, request.Aborted).ConfigureAwait(false);
        if (check is null)
        {
            request.Context.Response.Headers.RetryAfter = BusyRetrySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return Refuse(request.Logger, request.Context, StatusCodes.Status503ServiceUnavailable, "Busy", "every re-play worker is busy; send the run again later");
        }

        switch (check.Outcome)
        {
            case RunCheckOutcome.Unreadable:
                return BadRequest(request, check.Message);
            case RunCheckOutcome.NotReproduced:
                return Refuse(request.Logger, request.Context, StatusCodes.Status422UnprocessableEntity, "Not reproduced", check.Message);
        }

        // The replay carries the nameplate it was ridden under, cleaned as the game's client sends it.
        if (Name(Game.Services.OnlineLeaderBoard.NameForService(check.Nameplate)) != name)
            return Refuse(request.Logger, request.Context, StatusCodes.Status422UnprocessableEntity, "Not reproduced", "the replay was ridden under another nameplate");

        var entry = new ScoreEntry(name, check.Score, check.Seconds, "", _options.TimeProvider.GetUtcNow(), Verified: true);
        bool stored = await _store.AddAsync(request.Board, entry, request.Aborted).ConfigureAwait(false);
        if (request.Logger.IsEnabled(LogLevel.Debug))
            request.Logger.LogDebug("Re-played run of {Name}: {Score}, {Outcome}", name, check.Score, stored ? "stored" : "kept the better one");
        return Results.Text("OK " + check.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), TextPlain);
    }

    /// <summary>The body, or null when it is longer than a replay may be (read no further than that).</summary>
    private static async Task<byte[]?> ReadBody(HttpContext context)
    {
        if (context.Request.ContentLength > MaxReplayBytes)
            return null;
        // Every other address takes no body and keeps the server's small limit; this one takes a replay.
        if (context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = MaxReplayBytes + 1;
        using var body = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > MaxReplayBytes)
                    return null;
                body.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }

        return body.ToArray();
    }
}
