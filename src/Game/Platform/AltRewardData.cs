namespace KelvoChase.Game.Platform;

/// <summary>What the second ad network's server is told about a rewarded video: who is rewarded and in what.</summary>
public sealed record AltRewardData(string UserId, string Currency);
