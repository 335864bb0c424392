namespace KelvoChase.Leaderboard.Tests;

/// <summary>A clock that says what the test sets, so listed dates can be checked exactly.</summary>
public sealed class FixedClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 3, 4, 5, 6, 7, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}
