namespace KelvoChase.Game.Platform;

/// <summary>
/// Where the game reports what the player does. Parameter values are plain values: strings,
/// booleans, integers and floating-point numbers. Reporting never fails the caller.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>An event of the game's own, such as "user_end_session".</summary>
    void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters);

    /// <summary>The player's first meaningful action, e.g. "start_button_pressed".</summary>
    void FirstInteraction(string actionId);

    /// <summary>A run begins; the game sends "theme", "character" and "accessory".</summary>
    void GameStart(IReadOnlyDictionary<string, object?>? parameters);

    /// <summary>The player's rank rose to <paramref name="levelIndex"/>.</summary>
    void LevelUp(int levelIndex);

    void StoreOpened(AnalyticsStoreType storeType, IReadOnlyDictionary<string, object?>? extraData);

    /// <summary>The player gained <paramref name="amount"/> of an item; <paramref name="balance"/> is the currency balance afterwards.</summary>
    void ItemAcquired(
        AnalyticsCurrency currencyType,
        string transactionContext,
        int amount,
        string itemId,
        int balance,
        string itemType,
        string? level,
        string? transactionId,
        IReadOnlyDictionary<string, object?>? extraData);

    /// <summary>The player paid <paramref name="amount"/> for an item; <paramref name="balance"/> is the currency balance afterwards.</summary>
    void ItemSpent(
        AnalyticsCurrency currencyType,
        string transactionContext,
        int amount,
        string itemId,
        int balance,
        string itemType,
        string? level,
        string? transactionId,
        IReadOnlyDictionary<string, object?>? extraData);

    /// <summary>A run ended; the game sends the death record as parameters and no level name.</summary>
    void GameOver(string? levelName, IReadOnlyDictionary<string, object?>? parameters);

    /// <summary>Writes out whatever is still held in memory (at quit).</summary>
    void Flush();
}
