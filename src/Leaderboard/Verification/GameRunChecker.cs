/*
 * Turns the verdict of ReplayCheck.Verify into a RunCheck, testing for a read error first because
 * the replay is used only once that is ruled out.
 */
using KelvoChase.Game.App;
using KelvoChase.Game.Replays;

namespace KelvoChase.Leaderboard.Verification;

/// <summary>The game itself re-plays the run, headless, in an engine of its own for each check.</summary>
public sealed class GameRunChecker : IRunChecker
{
    public RunCheck Check(byte[] replay, TimeSpan budget, CancellationToken cancellationToken)
    {
        ReplayVerdict verdict = ReplayCheck.Verify(replay, budget, cancellationToken);
        if (verdict.error != ReplayReadError.NONE)
            return new RunCheck(RunCheckOutcome.Unreadable, 0, 0, "", verdict.message);
        Replay read = verdict.replay!;
        // The nameplate is known by now, but score and seconds stay 0, so the claimed result is
        // not passed on as a reproduced one.
        if (!verdict.verified)
            return new RunCheck(RunCheckOutcome.NotReproduced, 0, 0, read.nameplate, verdict.message);
        ReplayOutcome made = verdict.reproduced!.Value;
        return new RunCheck(RunCheckOutcome.Reproduced, made.score, made.seconds, read.nameplate, verdict.message);
    }
}
