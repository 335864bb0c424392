namespace KelvoChase.Game.Replays;

/// <summary>How a run ended: what it scored and collected, and how many frames it lasted.</summary>
public readonly record struct ReplayOutcome(int score, float distance, int coins, int premium, int steps)
{
    /// <summary>The run's length in seconds of game time (the engine steps at 60 frames a second).</summary>
    public int seconds => steps / 60;
}
