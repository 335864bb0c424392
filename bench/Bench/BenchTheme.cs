/*
 * Builds a synthetic theme entirely in code and hands it to the asset loader. Register makes the
 * obstacles first, because both segments are given their references, then the segments, the coin
 * and the cloud, and last the ThemeData that ties them together. The Obstacle and Segment helpers
 * each register a template under a key and return a reference with that same key, so the theme
 * reaches segments and obstacles by key but holds the coin and cloud directly.
 */
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Obstacles;
using KelvoChase.Game.Track;

namespace KelvoChase.Bench;

/// <summary>
/// A busier road than the main scene's plain one, so that a measured frame carries what a real
/// theme brings: segments of two lengths with obstacle slots filled by every obstacle kind, and
/// a sky of drifting clouds. It joins the theme catalogue beside the game's own themes, so it
/// must be registered before the catalogue loads.
/// </summary>
public static class BenchTheme
{
    public const string ThemeName = "Bench";
    public const string ThemeKey = "theme:" + ThemeName;

    /// <summary>
    /// The theme key is registered last, so finding it means the templates are in place too, and a
    /// repeated call changes nothing.
    /// </summary>
    public static void Register()
    {
        if (AssetLoader.IsRegistered(ThemeKey))
            return;

        AssetReference[] obstacles =
        {
            Obstacle<SimpleBarricade>("Bench/Barricade", new Vector3(0.8f, 1f, 0.3f)),
            Obstacle<AllLaneObstacle>("Bench/Barrier", new Vector3(3.2f, 0.6f, 0.3f)),
            Obstacle<PatrollingObstacle>("Bench/Patrol", new Vector3(0.8f, 1.6f, 0.5f)),
            Obstacle<Missile>("Bench/Missile", new Vector3(0.6f, 0.6f, 1.2f)),
        };

        // One slot on 18 units and two on 30 give a slot for every 15 to 18 units of road.
        AssetReference shortSegment = Segment("Bench/Short", 18f, new[] { 0.5f }, obstacles);
        AssetReference longSegment = Segment("Bench/Long", 30f, new[] { 0.3f, 0.75f }, obstacles);

        SceneObject coin = SceneObject.CreateTemplate("Bench/Coin");
        coin.Layer = 8;
        coin.AddComponent<Coin>();
        BoxCollider box = coin.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.5f);
        // Half a unit on a side and centred 0.5 up, the trigger spans heights 0.25 to 0.75 above
        // the coin's origin.
        box.Center = new Vector3(0f, 0.5f, 0f);

        SceneObject cloud = SceneObject.CreateTemplate("Bench/Cloud");
        cloud.AddComponent<MeshFilter>().Mesh = Mesh.Sphere;
        cloud.AddComponent<MeshRenderer>().Material = new Material("Cloud", Color.White) { Unlit = true };

        var theme = new ThemeData
        {
            themeName = ThemeName,
            zones = new[] { new ThemeZone { length = 1000, templateList = new[] { shortSegment, longSegment } } },
            collectibleTemplate = coin,
            premiumCollectible = coin,
            cloudTemplates = new SceneObject?[] { cloud },
            cloudNumber = 10,
            fogColor = new Color(0.7f, 0.8f, 0.9f),
        };
        // The factory returns the one instance built above, so a change made to a loaded theme
        // shows in later loads.
        AssetLoader.Register(ThemeKey, () => theme, ThemeDatabase.k_Label);
    }

    /// <summary>
    /// The size shapes only the collider; the drawn mesh is Mesh.Box whatever the size.
    /// </summary>
    private static AssetReference Obstacle<T>(string key, Vector3 size) where T : Obstacle, new()
    {
        SceneObject template = SceneObject.CreateTemplate(key);
        template.Layer = 9;
        template.AddComponent<T>();
        BoxCollider box = template.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        // Raising the centre by half the height rests the box on the origin: a height of 0.6 gives
        // a centre of 0.3 and a span from 0 to 0.6.
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        template.AddComponent<MeshFilter>().Mesh = Mesh.Box;
        template.AddComponent<MeshRenderer>().Material = new Material(key, new Color(0.8f, 0.3f, 0.1f));
        AssetLoader.RegisterTemplate(key, template);
        return new AssetReference(key);
    }

    private static AssetReference Segment(string key, float length, float[] slots, AssetReference[] obstacles)
    {
        SceneObject root = SceneObject.CreateTemplate(key);
        TrackSegment segment = root.AddComponent<TrackSegment>();
        var path = new SceneObject("Path");
        path.Transform.SetParent(root.Transform, worldPositionStays: false);
        // Three points at the start, middle and end make a straight path along Z: 0, 9 and 18 for
        // a length of 18.
        for (int i = 0; i < 3; i++)
        {
            var point = new SceneObject("Point" + i);
            point.Transform.SetParent(path.Transform, worldPositionStays: false);
            point.Transform.LocalPosition = new Vector3(0f, 0f, length * i / 2f);
        }

        segment.pathParent = path.Transform;
        segment.obstaclePositions = slots;
        segment.possibleObstacles = obstacles;

        var road = new SceneObject("Road");
        road.Transform.SetParent(root.Transform, worldPositionStays: false);
        // For a unit box centred on its origin, this offset and scale put the road's top at height
        // 0 and run it from 0 to length, in step with the path.
        road.Transform.LocalPosition = new Vector3(0f, -0.05f, length * 0.5f);
        road.Transform.LocalScale = new Vector3(3.4f, 0.1f, length);
        road.AddComponent<MeshFilter>().Mesh = Mesh.Box;
        road.AddComponent<MeshRenderer>().Material = new Material("Road", new Color(0.3f, 0.3f, 0.32f));
        AssetLoader.RegisterTemplate(key, root);
        return new AssetReference(key);
    }
}
