/*
 * Checks which entries ServiceContainer disposes or forgets, and when. The disposable test types
 * write to one shared log, so its order is the order of disposal.
 */
using KelvoChase.Engine.Hosting;

namespace KelvoChase.Engine.Tests;

public sealed class ServiceContainerTests
{
    private sealed class Owned : IDisposable
    {
        public List<string> Log { get; init; } = new();

        public string Name { get; init; } = "";

        public void Dispose() => Log.Add(Name);
    }

    /// <summary>
    /// A separate type, because adding a second Owned replaces the first.
    /// </summary>
    private sealed class Other : IDisposable
    {
        public List<string> Log { get; init; } = new();

        public void Dispose() => Log.Add("other");
    }

    [Fact]
    public void Owned_services_are_disposed_last_first_and_a_replaced_one_at_once()
    {
        var log = new List<string>();
        var container = new ServiceContainer();
        container.Add(new Owned { Name = "first", Log = log });
        container.Add(new Other { Log = log });
        container.Add(new Owned { Name = "second", Log = log });
        Assert.Equal(new[] { "first" }, log);

        // "second" took the place of "first" but was added after Other, so it goes before it:
        // disposal follows the time of adding.
        container.Dispose();

        Assert.Equal(new[] { "first", "second", "other" }, log);
        Assert.Null(container.Get<Owned>());
    }

    [Fact]
    public void A_live_component_is_forgotten_only_by_itself_and_with_every_live_entry_on_a_reset()
    {
        var container = new ServiceContainer();
        var older = new List<int>();
        var newer = new List<int>();
        container.SetLive(older);
        container.SetLive(newer);
        // The newer list already holds this type's entry, so forgetting the older one must change
        // nothing.
        container.ForgetLive(older);
        Assert.Same(newer, container.Get<List<int>>());

        var service = new Owned();
        // Added as a service, not set live, so the live reset leaves it.
        container.Add(service, owned: false);
        container.ForgetAllLive();

        Assert.Null(container.Get<List<int>>());
        Assert.Same(service, container.Get<Owned>());
    }
}
