/*
 * Posts recorded runs to the service over HTTP and checks what it enters, refuses or turns away.
 * The replay comes from the shared ReplayedRuns fixture; tests alter copies of it and seal them
 * again with ReplayFile.Write, so that only the re-play can tell them apart. The queue test swaps
 * in HeldChecker, which holds each check until the test releases it and records how many
 * overlapped.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using System.Net.Http.Headers;
using System.Text.Json;
using KelvoChase.Game.Replays;
using KelvoChase.Leaderboard.Protocol;
using KelvoChase.Leaderboard.Verification;

namespace KelvoChase.Leaderboard.Tests;

/// <summary>Runs sent with their replay, re-played by the service before anything is entered, over HTTP on each store.</summary>
public sealed class RunTests(PostgresFixture postgres, ReplayedRuns runs) : IClassFixture<ReplayedRuns>
{
    /// <summary>
    /// The name the recorded replay carries. A run posted under any other name is refused, as the
    /// Thief case shows.
    /// </summary>
    private const string Nameplate = "VARKO";

    /// <summary>
    /// The board part goes straight in front of "run/", so it must be empty or end in a slash, as
    /// in "board/spring-cup/".
    /// </summary>
    private static async Task<HttpResponseMessage> PostRunAsync(TestService service, string name, byte[] body, string board = "")
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return await service.Http.PostAsync(new Uri($"{service.WriteCode}/{board}run/{Uri.EscapeDataString(name)}", UriKind.Relative), content);
    }

    private static async Task<JsonElement[]> JsonListAsync(TestService service)
    {
        using HttpResponseMessage json = await service.GetAsync($"{service.ReadCode}/json/10");
        return JsonDocument.Parse(await json.Content.ReadAsStringAsync()).RootElement.GetProperty("entries").EnumerateArray().ToArray();
    }

    [Theory]
    [MemberData(nameof(TestService.Databases), MemberType = typeof(TestService))]
    public async Task A_run_that_re_plays_is_entered_verified_and_a_forged_or_damaged_one_is_not(string database)
    {
        await using TestService service = await TestService.StartAsync(database, postgres);
        (await service.AddAsync("Plain", "10")).Dispose();

        using (HttpResponseMessage ok = await PostRunAsync(service, Nameplate, runs.File))
        {
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
            Assert.Equal($"OK {runs.Replay.outcome.score}", await ok.Content.ReadAsStringAsync());
        }

        JsonElement[] entries = await JsonListAsync(service);
        // The run counts as verified and the plain add does not. The list is in score order, so
        // this also relies on the autopilot scoring more than 10.
        Assert.Equal([(Nameplate, runs.Replay.outcome.score, runs.Replay.outcome.seconds, true), ("Plain", 10, 0, false)],
            entries.Select(e => (e.GetProperty("name").GetString(), e.GetProperty("score").GetInt32(), e.GetProperty("seconds").GetInt32(), e.GetProperty("verified").GetBoolean())));
        // The text list keeps its five fields.
        Assert.StartsWith($"{Nameplate}|{runs.Replay.outcome.score}|{runs.Replay.outcome.seconds}||", await service.PipeAsync(), StringComparison.Ordinal);

        // Written anew with 1000 points too many, the file is well formed, and only re-playing it
        // shows that the score is wrong.
        byte[] forged = ReplayFile.Write(runs.Replay with { outcome = runs.Replay.outcome with { score = runs.Replay.outcome.score + 1000 } });
        // The expected status tells how far each body gets: 422 for a replay that reads well but
        // does not bear out the claimed score or name, 400 for bytes that are no whole replay, 413
        // for a body one byte over the limit.
        var refused = new (string Name, byte[] Body, HttpStatusCode Status)[]
        {
            ("Forger", ReplayFile.Write(runs.Replay with { nameplate = "Forger", outcome = runs.Replay.outcome with { score = 99_999 } }), HttpStatusCode.UnprocessableEntity),
            (Nameplate, forged, HttpStatusCode.UnprocessableEntity),
            ("Thief", runs.File, HttpStatusCode.UnprocessableEntity),
            (Nameplate, runs.File[..(runs.File.Length / 2)], HttpStatusCode.BadRequest),
            (Nameplate, "not a replay at all"u8.ToArray(), HttpStatusCode.BadRequest),
            (Nameplate, [], HttpStatusCode.BadRequest),
            (Nameplate, new byte[ScoreEndpoints.MaxReplayBytes + 1], HttpStatusCode.RequestEntityTooLarge),
        };
        foreach ((string name, byte[] body, HttpStatusCode status) in refused)
        {
            using HttpResponseMessage answer = await PostRunAsync(service, name, body);
            Assert.True(status == answer.StatusCode, $"{name}, {body.Length} bytes: {answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
        }

        // The list must be just as it was before the refusals: no Forger or Thief, and the
        // nameplate's score not raised by 1000.
        Assert.Equal([(Nameplate, runs.Replay.outcome.score), ("Plain", 10)], await service.ListAsync());
    }

    [Theory]
    [MemberData(nameof(TestService.Databases), MemberType = typeof(TestService))]
    public async Task With_verified_only_add_is_refused_and_runs_still_enter_on_every_board(string database)
    {
        await using TestService service = await TestService.StartAsync(database, postgres, o => o.VerifiedOnly = true);

        using HttpResponseMessage add = await service.AddAsync("Plain", "10");
        Assert.Equal(HttpStatusCode.Forbidden, add.StatusCode);
        using HttpResponseMessage run = await PostRunAsync(service, Nameplate, runs.File, "board/spring-cup/");
        Assert.Equal(HttpStatusCode.OK, run.StatusCode);

        using HttpResponseMessage cup = await service.GetAsync($"{service.ReadCode}/board/spring-cup/pipe/10");
        Assert.StartsWith(Nameplate + "|", await cup.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // The run went to the spring-cup board only, and the refused add left nothing on the
        // all-time board.
        Assert.Empty(await service.ListAsync());
    }

    [Fact]
    public async Task A_full_queue_turns_runs_away_at_once_and_the_queued_ones_still_finish()
    {
        using var release = new ManualResetEventSlim();
        var checker = new HeldChecker(release);
        await using TestService service = await TestService.StartAsync(TestService.Sqlite, postgres, o =>
        {
            o.VerifyWorkers = 1;
            o.RunChecker = checker;
        });
        ScoreEndpoints endpoints = service.Server.Services.GetRequiredService<ScoreEndpoints>();
        // The single worker holds one run while the rest wait in its queue, so this is the number
        // of runs the service can take before it must refuse one.
        int room = 1 + RunVerifier.QueuedPerWorker;

        Task<HttpResponseMessage>[] waiting = Enumerable.Range(0, room).Select(_ => PostRunAsync(service, Nameplate, runs.File)).ToArray();
        // Posts arrive in their own time, so the extra run may only be sent once all of these are
        // admitted; sent earlier, it could take a free place and be held like the others.
        SpinWait.SpinUntil(() => endpoints.RunsAdmitted == room);
        Assert.Equal(room, endpoints.RunsAdmitted);

        using (HttpResponseMessage busy = await PostRunAsync(service, Nameplate, runs.File))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
            // A missing Retry-After header gives null here, and the comparison is then false, so
            // the assertion covers its presence too.
            Assert.True(busy.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        }

        // A list is answered while every worker is taken.
        Assert.Empty(await service.ListAsync());

        // The held checks cannot end before this, so it must come before the waiting posts are
        // awaited.
        release.Set();
        foreach (HttpResponseMessage done in await Task.WhenAll(waiting))
        {
            Assert.Equal(HttpStatusCode.OK, done.StatusCode);
            done.Dispose();
        }

        // One worker was configured, so no two checks may have overlapped, however many runs were
        // queued.
        Assert.Equal(1, checker.MostAtOnce);
    }

    [Fact]
    public async Task A_replay_past_its_budget_is_stopped_and_the_service_goes_on()
    {
        await using TestService service = await TestService.StartAsync(TestService.Sqlite, postgres, o => o.VerifyBudget = TimeSpan.FromMilliseconds(1));
        // Well sealed, claiming an hour's run with an input at its very end.
        byte[] hour = ReplayFile.Write(runs.Replay with
        {
            inputs = [new Game.Runner.RunInputEvent(Replay.k_MaxSteps - 1, Game.Runner.RunInput.JUMP, true)],
            outcome = runs.Replay.outcome with { steps = Replay.k_MaxSteps },
        });

        using HttpResponseMessage answer = await PostRunAsync(service, Nameplate, hour);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
        // Other refusals also answer 422, so the text is what shows that the budget was the cause.
        Assert.Contains("longer than it may", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Empty(await service.ListAsync());
    }

    /// <summary>A checker that holds every re-play until released, and counts how many ran at once.</summary>
    private sealed class HeldChecker(ManualResetEventSlim release) : IRunChecker
    {
        private int _running;
        private int _most;

        public int MostAtOnce => Volatile.Read(ref _most);

        public RunCheck Check(byte[] replay, TimeSpan budget, CancellationToken cancellationToken)
        {
            // Counted before the wait, so checks held side by side are all seen in the highest
            // count.
            int now = Interlocked.Increment(ref _running);
            InterlockedMax(ref _most, now);
            release.Wait(cancellationToken);
            Interlocked.Decrement(ref _running);
            // The result is the same whatever the bytes, and carries the nameplate the runs are
            // posted under so that they are accepted.
            return new RunCheck(RunCheckOutcome.Reproduced, 7, 1, Nameplate, "held");
        }

        private static void InterlockedMax(ref int target, int value)
        {
            int seen;
            // Raises target to value and never lowers it. If another thread changes target between
            // the read and the exchange, the loop looks again: with 2 and 3 racing from 1, a late
            // 2 finds 3 and stops, while a late 3 finds 2 and replaces it.
            while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen)
            {
            }
        }
    }
}
