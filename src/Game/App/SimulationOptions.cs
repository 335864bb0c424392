namespace KelvoChase.Game.App;

/// <summary>
/// What a headless simulation plays: seconds of moving time, the road's seed, and the rules it
/// relaxes; <see cref="StopRequested"/> is asked before each frame (the program is being closed).
/// </summary>
public sealed record SimulationOptions(float Seconds, int? Seed = null, bool Invincible = false, bool Autopilot = false, bool SkipTutorial = true, Func<bool>? StopRequested = null)
{
    /// <summary>The longest simulation, in seconds of moving time: a day.</summary>
    public const float k_MaxSeconds = 86_400f;
}
