namespace KelvoChase.Game.App;

/// <summary>How a challenge run went, for the banner the loadout shows when it returns.</summary>
public sealed record ChallengeResult(string Challenge, int Distance, int Score, bool Completed);
