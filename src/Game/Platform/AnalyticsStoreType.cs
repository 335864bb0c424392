namespace KelvoChase.Game.Platform;

/// <summary>The kind of store the player opened.</summary>
public enum AnalyticsStoreType
{
    SOFT = 0,
    PREMIUM = 1,
}
