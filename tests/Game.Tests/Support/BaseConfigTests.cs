/*
 * Exercises BaseConfig's loading, sharing, reloading and editing of a JSON document through
 * ProbeConfig, a nested configuration that reads no file. A test sets Source and then asks for
 * Instance; the load goes through DeserializeFunc, which records the name in Requested and calls
 * Source, and the objects under RootKey become items through ItemConverter. Source, Requested and
 * the loaded instance are static and outlive a test, so Reset runs both before and after each one.
 * Source has to be set before the first use of Instance, because the loaded object is kept.
 */
using System.Text.Json.Nodes;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.Tests.Support;

public sealed class BaseConfigTests : IDisposable
{
    public BaseConfigTests()
    {
        KelvoChase.Engine.Hosting.EngineInstance.Start();
        ProbeConfig.Reset();
    }

    public void Dispose() => ProbeConfig.Reset();

    [Fact]
    public void The_objects_of_the_root_array_become_the_items_in_order_and_other_elements_are_skipped()
    {
        ProbeConfig.Source = _ => Doc("{\"Items\": [{\"id\": \"a\"}, 7, {\"id\": \"b\"}]}");

        Assert.Equal(new[] { "a", "b" }, ProbeConfig.Instance.Items!.Select(m => m.Id));
        Assert.Equal(new[] { "Probe" }, ProbeConfig.Requested);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{}")]
    [InlineData("{\"Items\": {\"id\": \"a\"}}")]
    public void Without_a_document_or_its_root_array_there_are_no_items(string? json)
    {
        ProbeConfig.Source = _ => json is null ? null : Doc(json);

        Assert.Null(ProbeConfig.Instance.Items);
        // With no item list, Add must neither throw nor start a list of its own.
        ProbeConfig.Instance.Add(Doc("{\"id\": \"x\"}"));
        Assert.Null(ProbeConfig.Instance.Items);
    }

    [Fact]
    public void Instance_is_loaded_once_and_kept()
    {
        ProbeConfig.Source = _ => Doc("{\"Items\": []}");

        ProbeConfig first = ProbeConfig.Instance;

        Assert.Same(first, ProbeConfig.Instance);
        Assert.Single(ProbeConfig.Requested);
    }

    [Fact]
    public void Refresh_then_Instance_loads_the_document_again_into_a_new_object()
    {
        ProbeConfig.Source = _ => Doc("{\"Items\": [{\"id\": \"old\"}]}");
        ProbeConfig first = ProbeConfig.Instance;

        ProbeConfig.Source = _ => Doc("{\"Items\": [{\"id\": \"new\"}]}");
        // The object a caller already holds shows the new data too, yet Instance hands out a
        // different one. That makes three reads: one for the first load and two after Refresh.
        first.Refresh();
        ProbeConfig second = ProbeConfig.Instance;

        Assert.NotSame(first, second);
        Assert.Equal(new[] { "new" }, second.Items!.Select(m => m.Id));
        Assert.Equal(new[] { "new" }, first.Items!.Select(m => m.Id));
        Assert.Equal(3, ProbeConfig.Requested.Count);
    }

    [Fact]
    public void Threads_that_ask_at_once_share_one_load_and_none_sees_it_half_done()
    {
        ProbeConfig.Source = _ =>
        {
            // Holds the load open long enough for the other threads to ask while it is still
            // running; an instant load could finish before they arrive and prove nothing.
            Thread.Sleep(50);
            return Doc("{\"Items\": [{\"id\": \"a\"}]}");
        };

        // The document is read before the items: Items takes the lock, reads of the document do not.
        var seen = new (ProbeConfig config, bool hasDoc, int count)[8];
        Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = seen.Length }, i =>
        {
            ProbeConfig config = ProbeConfig.Instance;
            bool hasDoc = config.GetRaw() is not null;
            // -1 stands for a missing list, so a half-loaded object fails the check for 1 instead
            // of throwing inside the loop.
            seen[i] = (config, hasDoc, config.Items?.Count ?? -1);
        });

        Assert.Single(ProbeConfig.Requested);
        Assert.All(seen, s => Assert.Same(seen[0].config, s.config));
        Assert.All(seen, s => Assert.True(s.hasDoc));
        Assert.All(seen, s => Assert.Equal(1, s.count));
    }

    [Fact]
    public void Add_and_Remove_change_the_document_and_the_items_together()
    {
        // The test keeps the very object that Source returns, so edits made through the
        // configuration can be read back from it.
        JsonObject doc = Doc("{\"Items\": [5, {\"id\": \"a\"}, {\"id\": \"b\"}]}");
        ProbeConfig.Source = _ => doc;
        ProbeConfig config = ProbeConfig.Instance;

        config.Add(Doc("{\"id\": \"c\"}"));
        config.Remove(config.Items![0]);

        // The number before "a" never became an item; removing "a" must not take it instead.
        Assert.Equal("[5,{\"id\":\"b\"},{\"id\":\"c\"}]", doc["Items"]!.ToJsonString());
        Assert.Equal(new[] { "b", "c" }, config.Items.Select(m => m.Id));

        // Same id, but not an object from the list: removal goes by the item itself, so the count
        // stays at 2.
        config.Remove(new BaseModel(Doc("{\"id\": \"b\"}")));
        Assert.Equal(2, config.Items.Count);
    }

    private static JsonObject Doc(string json) => JsonNode.Parse(json)!.AsObject();

    /// <summary>A configuration whose document comes from the test, counting the reads.</summary>
    private sealed class ProbeConfig : BaseConfig<ProbeConfig, BaseModel>
    {
        public static Func<string, JsonObject?> Source { get; set; } = _ => null;

        public static List<string> Requested { get; } = new();

        public override string ResourceName => "Probe";

        public override string? RootKey => "Items";

        /// <summary>
        /// The name is recorded before Source runs, so a read that yields null counts as well. The
        /// lock guards the list, which is not thread-safe, against loads on several threads; Source
        /// runs outside it.
        /// </summary>
        public override Func<string, JsonObject?> DeserializeFunc => name =>
        {
            lock (Requested)
                Requested.Add(name);
            return Source(name);
        };

        public override Func<JsonObject, BaseModel> ItemConverter => o => new BaseModel(o);

        /// <summary>
        /// Clear is called on a throwaway object, but what the tests need from it is that the
        /// shared Instance is dropped, so that the next use loads again.
        /// </summary>
        public static void Reset()
        {
            new ProbeConfig().Clear();
            Requested.Clear();
            Source = _ => null;
        }

        public override void Save()
        {
        }
    }
}
