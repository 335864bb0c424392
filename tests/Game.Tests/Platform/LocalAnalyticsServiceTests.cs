/*
 * Checks that LocalAnalyticsService turns events into lines of JSON, when those lines reach the
 * file, and that it records nothing when tracking is refused. Events are held in memory until
 * Flush is called or a batch is full, so the tests read the file only after one of these. Each
 * test builds its own service on a path in a temporary folder, which Dispose removes.
 */
using System.Text.Json;
using KelvoChase.Game.Platform;

namespace KelvoChase.Game.Tests.Platform;

/// <summary>
/// Tests in one xUnit collection don't run in parallel. That matters here because DO_NOT_TRACK is
/// changed for the whole process.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class LocalAnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so the fresh Guid gives each one its own folder. Only
    /// the path is made here.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "kelvo-analytics-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(m_Folder, LocalAnalyticsService.k_FileName);

    [Fact]
    public void Each_event_becomes_one_line_of_valid_json_with_its_name_parameters_and_time()
    {
        var service = new LocalAnalyticsService(FilePath, enabled: true);

        service.CustomEvent("user_end_session", new Dictionary<string, object?> { ["force_exit"] = true, ["timer"] = 12.5f });
        service.FirstInteraction("start_button_pressed");
        // A level-up is made into its line by the writer, in its place among the others.
        service.LevelUp(7);
        service.ItemAcquired(AnalyticsCurrency.PREMIUM, "mission", 3, "premium", 10, "consumable", "2", null, null);
        // Awkward values on purpose. An unescaped line break would split the event in two and
        // spoil the count of 5 lines, and JSON has no number for NaN, so it is expected as the
        // text "NaN".
        service.GameOver(null, new Dictionary<string, object?> { ["obstacle"] = "Bar \"low\"\nline", ["distance"] = float.NaN, ["theme"] = "Día" });
        service.Flush();

        string[] lines = File.ReadAllLines(FilePath);
        Assert.Equal(5, lines.Length);
        JsonElement[] events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "user_end_session", "first_interaction", "level_up", "item_acquired", "game_over" }, events.Select(e => e.GetProperty("name").GetString()));
        Assert.All(events, e => Assert.True(DateTimeOffset.TryParse(e.GetProperty("timestamp").GetString(), out _)));

        JsonElement session = events[0].GetProperty("parameters");
        Assert.True(session.GetProperty("force_exit").GetBoolean());
        Assert.Equal(12.5, session.GetProperty("timer").GetDouble());
        Assert.Equal("start_button_pressed", events[1].GetProperty("parameters").GetProperty("action_id").GetString());

        Assert.Equal(7, events[2].GetProperty("parameters").GetProperty("level_index").GetInt32());

        JsonElement item = events[3].GetProperty("parameters");
        Assert.Equal("premium", item.GetProperty("currency_type").GetString());
        Assert.Equal(3, item.GetProperty("amount").GetInt32());
        Assert.Equal(10, item.GetProperty("balance").GetInt32());
        // GetProperty throws when a name is missing, so this also shows that a null argument is
        // written as null and not left out.
        Assert.Equal(JsonValueKind.Null, item.GetProperty("transaction_id").ValueKind);

        JsonElement over = events[4].GetProperty("parameters");
        Assert.Equal("Bar \"low\"\nline", over.GetProperty("obstacle").GetString());
        Assert.Equal("NaN", over.GetProperty("distance").GetString());
        Assert.Equal("Día", over.GetProperty("theme").GetString());
    }

    [Fact]
    public void Events_wait_in_memory_until_flushed_and_later_flushes_append()
    {
        var service = new LocalAnalyticsService(FilePath, enabled: true);

        service.LevelUp(1);
        service.StoreOpened(AnalyticsStoreType.SOFT, null);
        Assert.False(File.Exists(FilePath));

        service.Flush();
        service.LevelUp(2);
        service.Flush();
        // Two events from the first flush and one from the second; overwriting instead of
        // appending would leave 1 line.
        Assert.Equal(3, File.ReadAllLines(FilePath).Length);
    }

    [Fact]
    public void A_full_batch_is_written_without_waiting_for_a_flush()
    {
        var service = new LocalAnalyticsService(FilePath, enabled: true);

        for (int i = 0; i < LocalAnalyticsService.k_BatchSize; i++)
            service.LevelUp(i);

        // The write may finish after the last LevelUp has returned, so the file is polled for up
        // to 10 seconds. Its existence is tested first because reading a missing file would throw.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(FilePath) && File.ReadAllLines(FilePath).Length == LocalAnalyticsService.k_BatchSize, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Nothing_is_recorded_when_do_not_track_is_1()
    {
        // Kept so that the finally block can put it back even if an assertion fails; restoring
        // null removes the variable again.
        string? before = Environment.GetEnvironmentVariable("DO_NOT_TRACK");
        Environment.SetEnvironmentVariable("DO_NOT_TRACK", "1");
        try
        {
            // No enabled argument this time, so the environment decides. The variable therefore
            // has to be set before the service is built.
            var service = new LocalAnalyticsService(FilePath);
            service.CustomEvent("user_end_session", null);
            service.GameStart(new Dictionary<string, object?> { ["theme"] = "Day" });
            service.Flush();

            Assert.False(service.IsRecording);
            Assert.False(File.Exists(FilePath));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DO_NOT_TRACK", before);
        }
    }

    public void Dispose()
    {
        // The folder may not exist, as when nothing was recorded, and deleting a missing one would
        // throw.
        if (Directory.Exists(m_Folder))
            Directory.Delete(m_Folder, recursive: true);
    }
}
