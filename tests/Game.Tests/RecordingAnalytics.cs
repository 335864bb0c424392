/*
 * An analytics service that sends nothing and appends each call to a list, in call order. Every
 * reporting method gives its call a fixed event name and a set of fields and hands both to Add,
 * while the two item methods share Item so that their events have the same keys. Tests read Events
 * directly and clear it when earlier events should not count.
 */
using KelvoChase.Game.Platform;

namespace KelvoChase.Game.Tests;

/// <summary>Keeps every reported event in memory so tests can see what the game sent.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public List<(string Name, Dictionary<string, object?> Fields)> Events { get; } = new();

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters) => Add(eventName, parameters);

    public void FirstInteraction(string actionId) => Add("first_interaction", new Dictionary<string, object?> { ["action_id"] = actionId });

    public void GameStart(IReadOnlyDictionary<string, object?>? parameters) => Add("game_start", parameters);

    public void LevelUp(int levelIndex) => Add("level_up", new Dictionary<string, object?> { ["level_index"] = levelIndex });

    /// <summary>
    /// Only the store type is kept; extraData is not recorded, so a test cannot assert on it.
    /// </summary>
    public void StoreOpened(AnalyticsStoreType storeType, IReadOnlyDictionary<string, object?>? extraData) =>
        Add("store_opened", new Dictionary<string, object?> { ["store_type"] = storeType });

    public void ItemAcquired(AnalyticsCurrency currencyType, string transactionContext, int amount, string itemId, int balance, string itemType, string? level, string? transactionId, IReadOnlyDictionary<string, object?>? extraData) =>
        Add("item_acquired", Item(currencyType, transactionContext, amount, itemId, balance, itemType, level, transactionId));

    public void ItemSpent(AnalyticsCurrency currencyType, string transactionContext, int amount, string itemId, int balance, string itemType, string? level, string? transactionId, IReadOnlyDictionary<string, object?>? extraData) =>
        Add("item_spent", Item(currencyType, transactionContext, amount, itemId, balance, itemType, level, transactionId));

    /// <summary>
    /// The level name is left out of the record; only the parameters are kept.
    /// </summary>
    public void GameOver(string? levelName, IReadOnlyDictionary<string, object?>? parameters) => Add("game_over", parameters);

    /// <summary>
    /// Nothing to do, since an event is in the list as soon as its method returns.
    /// </summary>
    public void Flush()
    {
    }

    /// <summary>
    /// The fields are copied, so a caller that reuses or changes its dictionary cannot alter an
    /// event already recorded. Null becomes an empty dictionary, so readers need no null check.
    /// </summary>
    private void Add(string name, IReadOnlyDictionary<string, object?>? fields) =>
        Events.Add((name, fields is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(fields)));

    /// <summary>
    /// Values keep their own types, so a test compares currency with the enum and amount with an
    /// int. A null level or transaction id is still stored under its key, and looking it up gives
    /// null instead of throwing.
    /// </summary>
    private static Dictionary<string, object?> Item(AnalyticsCurrency currency, string context, int amount, string itemId, int balance, string itemType, string? level, string? transactionId) => new()
    {
        ["currency"] = currency,
        ["context"] = context,
        ["amount"] = amount,
        ["item_id"] = itemId,
        ["balance"] = balance,
        ["item_type"] = itemType,
        ["level"] = level,
        ["transaction_id"] = transactionId,
    };
}
