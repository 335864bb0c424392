/*
 * Checks two ways of reusing scene objects. Pooler lends objects through Get, takes them back
 * through Free and makes more when it runs out, while ObjectPoolManager cycles through a fixed
 * ring for each tag, with no call to give an object back. GameServices is reset before and after
 * each test, so services registered by one don't reach the next.
 */
using System.Numerics;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.App;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Tests.Track;

public sealed class PoolTests : IDisposable
{
    public PoolTests()
    {
        Log.EchoToConsole = false;
        GameServices.Reset();
    }

    public void Dispose() => GameServices.Reset();

    [Fact]
    public void A_pool_hands_out_its_copies_then_grows_and_gives_back_the_last_freed_first()
    {
        SceneObject template = SceneObject.CreateTemplate("Coin");
        // The pool starts with two copies, so the third Get below has to add one.
        var pool = new Pooler(template, 2);
        SceneObject a = pool.Get(new Vector3(1, 2, 3), Quaternion.Identity);
        SceneObject b = pool.Get();
        SceneObject c = pool.Get();
        Assert.Equal(3, new HashSet<SceneObject> { a, b, c }.Count);
        Assert.True(a.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);

        // An object still parented when freed would keep following that segment, so Free must
        // detach it as well as switch it off.
        var parent = new SceneObject("Segment");
        a.Transform.SetParent(parent.Transform);
        pool.Free(a);
        pool.Free(b);
        Assert.False(a.ActiveSelf);
        Assert.Null(a.Transform.Parent);
        // a was freed first and b last, so b comes out first.
        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
    }

    [Fact]
    public void A_tagged_ring_reuses_its_oldest_object_and_restarts_its_effect()
    {
        SceneObject template = SceneObject.CreateTemplate("Effect");
        template.AddComponent<CountingEffect>();
        var managerObject = new SceneObject("Pools");
        // The object stays inactive until its pool list is filled, so that the entry is in place
        // when the manager becomes active.
        managerObject.SetActive(false);
        ObjectPoolManager manager = managerObject.AddComponent<ObjectPoolManager>();
        manager.pools.Add(new ObjectPoolManager.Pool { tag = "coinEffect", templateObject = template, size = 3 });
        managerObject.SetActive(true);

        SceneObject first = manager.SpawnFromPool("coinEffect", Vector3.Zero, Quaternion.Identity)!;
        manager.SpawnFromPool("coinEffect", Vector3.Zero, Quaternion.Identity);
        manager.SpawnFromPool("coinEffect", Vector3.Zero, Quaternion.Identity);
        // The ring holds three objects, so the fourth spawn comes round to the first one again.
        SceneObject fourth = manager.SpawnFromPool("coinEffect", Vector3.UnitY, Quaternion.Identity)!;

        Assert.Same(first, fourth);
        // One call for the first spawn and one for the reuse; building the ring must not count as
        // a spawn.
        Assert.Equal(2, first.GetComponent<CountingEffect>()!.Spawns);
        Assert.Equal(Vector3.UnitY, fourth.Transform.Position);
    }

    [Fact]
    public void An_unknown_tag_logs_the_warning_and_returns_nothing()
    {
        var managerObject = new SceneObject("Pools");
        ObjectPoolManager manager = managerObject.AddComponent<ObjectPoolManager>();
        Assert.Null(manager.SpawnFromPool("sparks", Vector3.Zero, Quaternion.Identity));
        Assert.True(Log.Contains(LogLevel.Warning, "Pool with tagsparks does not exist "));
    }

    /// <summary>
    /// Counts the onSpawned calls, which makes the restart of an effect visible to the test.
    /// </summary>
    private sealed class CountingEffect : Component, IPoolObject
    {
        public int Spawns { get; private set; }

        public void onSpawned() => Spawns++;
    }
}
