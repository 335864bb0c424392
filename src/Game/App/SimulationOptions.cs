namespace KelvoChase.Game.App;

/// <summary>What a headless simulation plays: seconds of moving time, the road's seed, and the rules it relaxes.</summary>
public sealed record SimulationOptions(float Seconds, int? Seed = null, bool Invincible = false, bool Autopilot = false, bool SkipTutorial = true);
