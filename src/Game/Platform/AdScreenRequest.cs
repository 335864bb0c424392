namespace KelvoChase.Game.Platform;

/// <summary>
/// One advertisement to put over the game: who asks (for the log), how long it runs, from when
/// it may be closed (null: not before its end), and the call made once it has left the screen
/// and the game below is back as it was.
/// </summary>
public sealed record AdScreenRequest(string Source, float Length, float? ClosableAfter, Action<AdScreenOutcome> OnEnd);
