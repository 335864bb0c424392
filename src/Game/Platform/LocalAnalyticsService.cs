using System.Globalization;
using System.Text;
using System.Text.Json;
using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Game.Platform;

/// <summary>
/// Keeps the analytics record on this machine only: one JSON object per line in
/// analytics.jsonl (name, parameters, UTC timestamp). Events are queued in memory and appended
/// in batches by a background writer, so a frame never waits on the disk. Nothing at all is
/// recorded when the DO_NOT_TRACK environment variable is 1.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IDisposable
{
    public const string k_FileName = "analytics.jsonl";

    /// <summary>A batch goes to disk once this many events wait...</summary>
    public const int k_BatchSize = 32;

    /// <summary>...or once the oldest waiting event is this old.</summary>
    public static readonly TimeSpan k_BatchAge = TimeSpan.FromSeconds(10);

    private readonly string m_Path;
    private readonly bool m_Enabled;
    private readonly object m_QueueLock = new();
    private readonly object m_FileLock = new();
    private List<Waiting> m_Pending = new(k_BatchSize * 2);
    private DateTime m_OldestPendingUtc;
    private Task m_Writer = Task.CompletedTask;
    private string? m_WriteFailure;
    private bool m_WriteFailureLogged;

    public LocalAnalyticsService(string path)
        : this(path, !TrackingRefused())
    {
    }

    internal LocalAnalyticsService(string path, bool enabled)
    {
        m_Path = path;
        m_Enabled = enabled;
        if (m_Enabled)
            AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string FilePath => m_Path;

    public bool IsRecording => m_Enabled;

    /// <summary>The conventional opt-out: DO_NOT_TRACK=1 in the environment.</summary>
    public static bool TrackingRefused() => Environment.GetEnvironmentVariable("DO_NOT_TRACK") == "1";

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters) =>
        Record(eventName, parameters, null);

    public void FirstInteraction(string actionId) =>
        Record("first_interaction", null, new Dictionary<string, object?> { ["action_id"] = actionId });

    public void GameStart(IReadOnlyDictionary<string, object?>? parameters) => Record("game_start", parameters, null);

    /// <summary>
    /// A rank reached in the middle of a run: only noted in the frame, without a line or a
    /// dictionary, and made into its line by the writer. It fills a batch as any event does, but
    /// does not send off one that is merely old: that waits for the next other event or the flush.
    /// </summary>
    public void LevelUp(int levelIndex)
    {
        if (!m_Enabled)
            return;
        lock (m_QueueLock)
        {
            if (m_Pending.Count == 0)
                m_OldestPendingUtc = DateTime.UtcNow;
            m_Pending.Add(new Waiting(null, levelIndex, DateTime.UtcNow));
            if (m_Pending.Count >= k_BatchSize)
                QueueBatchLocked();
        }
    }

    /// <summary>An event waiting for its batch: its line, or a level-up's index and time, made into a line by the writer.</summary>
    private readonly record struct Waiting(string? Line, int LevelIndex, DateTime At)
    {
        public string Text => Line ?? FormatLine("level_up", new Dictionary<string, object?> { ["level_index"] = LevelIndex }, null, At);
    }

    public void StoreOpened(AnalyticsStoreType storeType, IReadOnlyDictionary<string, object?>? extraData) =>
        Record("store_opened", extraData, new Dictionary<string, object?> { ["store_type"] = StoreName(storeType) });

    public void ItemAcquired(
        AnalyticsCurrency currencyType,
        string transactionContext,
        int amount,
        string itemId,
        int balance,
        string itemType,
        string? level,
        string? transactionId,
        IReadOnlyDictionary<string, object?>? extraData) =>
        Record("item_acquired", extraData, ItemFields(currencyType, transactionContext, amount, itemId, balance, itemType, level, transactionId));

    public void ItemSpent(
        AnalyticsCurrency currencyType,
        string transactionContext,
        int amount,
        string itemId,
        int balance,
        string itemType,
        string? level,
        string? transactionId,
        IReadOnlyDictionary<string, object?>? extraData) =>
        Record("item_spent", extraData, ItemFields(currencyType, transactionContext, amount, itemId, balance, itemType, level, transactionId));

    public void GameOver(string? levelName, IReadOnlyDictionary<string, object?>? parameters) =>
        Record("game_over", parameters, new Dictionary<string, object?> { ["level_name"] = levelName });

    /// <summary>Writes what waits and stops listening for the process's end: the session that made this service is over.</summary>
    public void Dispose()
    {
        if (!m_Enabled)
            return;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        Flush();
    }

    /// <summary>Writes every waiting event now and waits for the writer to finish.</summary>
    public void Flush()
    {
        if (!m_Enabled)
            return;
        Task writer;
        lock (m_QueueLock)
        {
            QueueBatchLocked();
            writer = m_Writer;
        }

        writer.Wait();
        ReportWriteFailure();
    }

    private void OnProcessExit(object? sender, EventArgs e) => Flush();

    private void Record(string name, IReadOnlyDictionary<string, object?>? parameters, Dictionary<string, object?>? standardFields)
    {
        if (!m_Enabled)
            return;
        ReportWriteFailure();
        string line = FormatLine(name, standardFields, parameters, DateTime.UtcNow);
        lock (m_QueueLock)
        {
            if (m_Pending.Count == 0)
                m_OldestPendingUtc = DateTime.UtcNow;
            m_Pending.Add(new Waiting(line, 0, default));
            if (m_Pending.Count >= k_BatchSize || DateTime.UtcNow - m_OldestPendingUtc >= k_BatchAge)
                QueueBatchLocked();
        }
    }

    private void QueueBatchLocked()
    {
        if (m_Pending.Count == 0)
            return;
        List<Waiting> batch = m_Pending;
        m_Pending = new List<Waiting>(k_BatchSize * 2);
        m_Writer = m_Writer.ContinueWith(_ => Append(batch), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void Append(List<Waiting> batch)
    {
        var text = new StringBuilder();
        foreach (Waiting waiting in batch)
            text.Append(waiting.Text).Append('\n');
        try
        {
            lock (m_FileLock)
            {
                string? folder = Path.GetDirectoryName(m_Path);
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                File.AppendAllText(m_Path, text.ToString(), new UTF8Encoding(false));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log is the main thread's; the failure is reported there at the next event.
            Volatile.Write(ref m_WriteFailure, $"Analytics events could not be written to {m_Path}: {Log.Reason(e)}. {batch.Count} events were dropped.");
        }
    }

    private void ReportWriteFailure()
    {
        string? failure = Interlocked.Exchange(ref m_WriteFailure, null);
        if (failure is null || m_WriteFailureLogged)
            return;
        m_WriteFailureLogged = true;
        Log.Warning(failure);
    }

    internal static string FormatLine(
        string name,
        IReadOnlyDictionary<string, object?>? standardFields,
        IReadOnlyDictionary<string, object?>? parameters,
        DateTime timestampUtc)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("name", name);
            writer.WriteStartObject("parameters");
            if (standardFields is not null)
            {
                foreach ((string key, object? value) in standardFields)
                    WriteValue(writer, key, value);
            }

            if (parameters is not null)
            {
                foreach ((string key, object? value) in parameters)
                    WriteValue(writer, key, value);
            }

            writer.WriteEndObject();
            writer.WriteString("timestamp", timestampUtc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter writer, string key, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNull(key);
                break;
            case string text:
                writer.WriteString(key, text);
                break;
            case bool flag:
                writer.WriteBoolean(key, flag);
                break;
            case int number:
                writer.WriteNumber(key, number);
                break;
            case long number:
                writer.WriteNumber(key, number);
                break;
            case float number when float.IsFinite(number):
                writer.WriteNumber(key, number);
                break;
            case double number when double.IsFinite(number):
                writer.WriteNumber(key, number);
                break;
            case IFormattable formattable:
                // JSON has no NaN or infinity, and enumerations read better as names.
                writer.WriteString(key, formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                writer.WriteString(key, value.ToString());
                break;
        }
    }

    private static string StoreName(AnalyticsStoreType storeType) => storeType == AnalyticsStoreType.PREMIUM ? "premium" : "soft";

    private static Dictionary<string, object?> ItemFields(
        AnalyticsCurrency currencyType,
        string transactionContext,
        int amount,
        string itemId,
        int balance,
        string itemType,
        string? level,
        string? transactionId) => new()
        {
            ["currency_type"] = currencyType == AnalyticsCurrency.PREMIUM ? "premium" : "soft",
            ["transaction_context"] = transactionContext,
            ["amount"] = amount,
            ["item_id"] = itemId,
            ["balance"] = balance,
            ["item_type"] = itemType,
            ["level"] = level,
            ["transaction_id"] = transactionId,
        };
}
