namespace KelvoChase.Game.Platform;

/// <summary>Which of the two currencies an item event moved.</summary>
public enum AnalyticsCurrency
{
    SOFT = 0,
    PREMIUM = 1,
}
