namespace KelvoChase.Leaderboard.Verification;

/// <summary>What a re-play showed: the score and length the run itself gave, under which nameplate it was ridden, and why when it failed.</summary>
public sealed record RunCheck(RunCheckOutcome Outcome, int Score, int Seconds, string Nameplate, string Message);
