/*
 * Checks that DrawForecast finds each pair of mesh and material that may be drawn, once, without
 * disturbing the objects it reads. The tests build objects with Drawn or directly in the scene,
 * call Look to let the forecast search, and empty its results with Drain. Pairs already handed out
 * are remembered by the forecast, so a later Look yields only new ones. Pools, built templates and
 * inactive scene objects are all sources.
 */
using System.Numerics;
using KelvoChase.Desktop.Rendering;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using EngineColor = KelvoChase.Engine.Rendering.Color;

namespace KelvoChase.Desktop.Tests;

/// <summary>
/// The renderer prepares ahead what the forecast finds: a pair it misses is met for the first
/// time in a run's frame, and a pair it finds twice is prepared twice.
/// </summary>
public sealed class DrawForecastTests
{
    private static readonly Mesh s_roadMesh = Mesh.Custom("Road", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [EngineColor.White, EngineColor.White, EngineColor.White], [0, 1, 2]);
    private static readonly Material s_road = new("Road", EngineColor.White);
    private static readonly Material s_barrier = new("Barrier", EngineColor.White);
    private static readonly Material s_coin = new("Coin", EngineColor.White);
    private static readonly Material s_spark = new("Spark", EngineColor.White);
    private static readonly Material s_stand = new("Stand", EngineColor.White);

    /// <summary>
    /// The tests expect exact lists and counts, which hold only while nothing drawn by another test
    /// is left for the forecast to find.
    /// </summary>
    public DrawForecastTests()
    {
        EngineInstance.Start();
        Log.EchoToConsole = false;
    }

    /// <summary>
    /// Builds a template with one renderer, optionally below a parent. Passing false for
    /// worldPositionStays keeps the child's local placement when it is attached.
    /// </summary>
    private static SceneObject Drawn(string name, Mesh mesh, Material material, SceneObject? parent = null)
    {
        SceneObject obj = SceneObject.CreateTemplate(name);
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    /// <summary>
    /// Takes pairs until the forecast has none left, so what a later Drain returns was added by a
    /// Look in between.
    /// </summary>
    private static List<(Mesh, Material)> Drain(DrawForecast forecast)
    {
        var found = new List<(Mesh, Material)>();
        while (forecast.TryNext(out Mesh mesh, out Material material))
            found.Add((mesh, material));
        return found;
    }

    [Fact]
    public void Every_pair_of_pools_built_templates_and_sleeping_scene_objects_is_found_once_and_a_later_build_on_the_next_look()
    {
        // A pooled piece: two renderers, one on a child that starts inactive.
        SceneObject segment = Drawn("Segment", s_roadMesh, s_road);
        Drawn("Barrier", Mesh.Box, s_barrier, segment).SetActive(false);
        var pool = new InstancePool(segment);
        pool.Warm(3);

        // A template registered but built only when first asked for.
        AssetLoader.Register("coin", () => Drawn("Coin", Mesh.Cylinder, s_coin));

        // In the scene and asleep: what a screen shows later.
        var stand = new SceneObject("Stand");
        stand.AddComponent<MeshFilter>().Mesh = Mesh.Box;
        stand.AddComponent<MeshRenderer>().Material = s_stand;
        stand.SetActive(false);
        // The same pair as the pool's: found once.
        var road = new SceneObject("Road");
        road.AddComponent<MeshFilter>().Mesh = s_roadMesh;
        road.AddComponent<MeshRenderer>().Material = s_road;

        var forecast = new DrawForecast();
        Assert.True(forecast.Look());
        // Four sources give three pairs, since the road in the scene repeats the pool's pair. Coin
        // is missing because its template is registered but not yet built. Names are sorted so the
        // order of the search does not matter.
        Assert.Equal(
            new[] { "Barrier/Box", "Road/Road", "Stand/Box" },
            Drain(forecast).Select(static p => $"{p.Item2.Name}/{p.Item1.Name}").Order());
        // Three pooled copies with two renderers each make 6; the inactive child counts too.
        Assert.Equal(2 * 3, forecast.PooledRenderers);

        // Nothing has changed since the last look, so Look returns false and no pair is handed out
        // again.
        Assert.False(forecast.Look());
        Assert.Empty(Drain(forecast));

        // Preload builds the template, and only now does its pair come within the forecast's
        // reach.
        Assert.True(AssetLoader.Preload("coin"));
        Assert.True(forecast.Look());
        Assert.Equal(new[] { (Mesh.Cylinder, s_coin) }, Drain(forecast));

        // Warm takes the total wanted and not an addition: five copies make 10 renderers, not 16.
        // Look returns true for the grown pool although the copies bring no new pair.
        pool.Warm(5);
        Assert.True(forecast.Look());
        Assert.Empty(Drain(forecast));
        Assert.Equal(2 * 5, forecast.PooledRenderers);
    }

    [Fact]
    public void A_template_is_read_and_left_as_it_was_built()
    {
        SceneObject template = Drawn("Coin", Mesh.Cylinder, s_coin);
        Drawn("Spark", Mesh.Sphere, s_spark, template);
        AssetLoader.RegisterTemplate("coin", template);
        // Lists name, component type and child count for each component, then does the same for
        // the children. An added or removed component or child therefore changes the list.
        List<(string, Type, int)> Shape(SceneObject root) =>
            [.. root.Components.Select(c => (root.Name, c.GetType(), root.Transform.ChildCount)),
             .. Enumerable.Range(0, root.Transform.ChildCount).SelectMany(i => Shape(root.Transform.GetChild(i).SceneObject))];
        List<(string, Type, int)> before = Shape(template);

        var forecast = new DrawForecast();
        forecast.Look();
        // The coin's cylinder and the spark's sphere are both found, so the forecast reads the
        // template's children as well as its root.
        Assert.Equal(2, Drain(forecast).Count);

        Assert.Equal(before, Shape(template));
        Assert.False(template.IsDestroyed);
        // Reading a template must not enter its renderers in the registry, or objects that are
        // only patterns would count as held.
        Assert.Equal(0, RenderRegistry.HeldCount);
    }
}
