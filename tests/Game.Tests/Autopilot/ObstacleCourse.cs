using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Obstacles;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Tests.Autopilot;

/// <summary>
/// Stand-ins for the five obstacle shapes the road throws at a rider, registered under their
/// asset names, and the themes "Day" is built from: one empty road without coins, and one whose
/// segments fill three slots each from all five kinds.
/// </summary>
internal static class ObstacleCourse
{
    public const string Barricade = "Obstacle/Barricade";
    public const string LowBarrier = "Obstacle/LowBarrier";
    public const string HighBar = "Obstacle/HighBar";
    public const string Patrol = "Obstacle/Patrol";
    public const string Missile = "Obstacle/Missile";

    public const string EmptyRoad = "Course/Empty";
    public const string Straight = "Course/Straight";
    public const string Bend = "Course/Bend";
    public const float SegmentLength = 30f;

    public static readonly string[] Kinds = { Barricade, LowBarrier, HighBar, Patrol, Missile };

    // The templates are objects of one engine: each test's engine has its own.
    private static Dictionary<string, SceneObject> s_Templates => Engine.Hosting.EngineInstance.Current.Local<Templates>().ByKey;

    private sealed class Templates
    {
        public readonly Dictionary<string, SceneObject> ByKey = new();
    }

    public static void RegisterObstacles()
    {
        s_Templates.Clear();
        // One lane wide and too tall to jump.
        Register<SimpleBarricade>(Barricade, new Vector3(0.8f, 1.2f, 0.4f), 0f);
        // Across all lanes, low enough to jump.
        Register<AllLaneObstacle>(LowBarrier, new Vector3(3f, 0.5f, 0.3f), 0f);
        // Across all lanes, raised: only a sliding rider fits under.
        Register<AllLaneObstacle>(HighBar, new Vector3(3f, 1.1f, 0.3f), 0.9f);
        Register<PatrollingObstacle>(Patrol, new Vector3(0.7f, 0.6f, 0.5f), 0f);
        Register<KelvoChase.Game.Obstacles.Missile>(Missile, new Vector3(0.6f, 1f, 0.8f), 0f);
    }

    /// <summary>"Day" as a straight empty road whose coins the rider neither sees nor collects.</summary>
    public static void RegisterEmptyTheme()
    {
        SceneObject segment = MakeSegment(EmptyRoad, bend: 0f);
        segment.GetComponent<TrackSegment>()!.obstaclePositions = Array.Empty<float>();
        AssetLoader.RegisterTemplate(EmptyRoad, segment);
        RegisterTheme(new[] { new AssetReference(EmptyRoad) }, MakeCoin(layer: 0));
    }

    /// <summary>"Day" as a road of straights and gentle bends, three obstacle slots a segment, coins on.</summary>
    public static void RegisterCourseTheme()
    {
        AssetReference[] kinds = Kinds.Select(k => new AssetReference(k)).ToArray();
        foreach ((string key, float bend) in new[] { (Straight, 0f), (Bend, 12f) })
        {
            SceneObject segment = MakeSegment(key, bend);
            TrackSegment track = segment.GetComponent<TrackSegment>()!;
            track.obstaclePositions = new[] { 0.2f, 0.5f, 0.8f };
            track.possibleObstacles = kinds;
            AssetLoader.RegisterTemplate(key, segment);
        }

        RegisterTheme(new[] { new AssetReference(Straight), new AssetReference(Bend) }, MakeCoin(layer: 8));
    }

    public static SceneObject Template(string kind) => s_Templates[kind];

    /// <summary>An obstacle placed by hand in <paramref name="lane"/> (−1, 0, +1) at fraction <paramref name="t"/> of a segment.</summary>
    public static SceneObject Place(string kind, TrackSegment segment, float t, int lane, float laneOffset)
    {
        SceneObject template = s_Templates[kind];
        segment.GetPointAt(t, out Vector3 position, out Quaternion rotation);
        position += Vector3.Transform(Vector3.UnitX, rotation) * (lane * laneOffset);
        SceneObject instance = SceneObject.Instantiate(template, position, rotation);
        instance.Transform.SetParent(segment.objectRoot, worldPositionStays: true);
        return instance;
    }

    private static void Register<T>(string key, Vector3 size, float bottom) where T : Obstacle, new()
    {
        SceneObject template = SceneObject.CreateTemplate(key);
        template.Layer = 9;
        template.AddComponent<T>();
        BoxCollider box = template.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, bottom + (size.Y * 0.5f), 0f);
        AssetLoader.RegisterTemplate(key, template);
        s_Templates[key] = template;
    }

    private static void RegisterTheme(AssetReference[] segments, SceneObject coin)
    {
        var theme = new ThemeData
        {
            themeName = "Day",
            zones = new[] { new ThemeZone { length = 100000, templateList = segments } },
            collectibleTemplate = coin,
            premiumCollectible = coin,
            fogColor = new Color(0.7f, 0.8f, 0.9f),
        };
        AssetLoader.Register("theme:Day", () => theme, ThemeDatabase.k_Label);
    }

    private static SceneObject MakeCoin(int layer)
    {
        SceneObject coin = SceneObject.CreateTemplate("Coin");
        coin.Layer = layer;
        coin.AddComponent<Coin>();
        BoxCollider box = coin.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.5f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        return coin;
    }

    /// <summary>
    /// A segment of <see cref="SegmentLength"/> whose path turns by <paramref name="bend"/> degrees
    /// over its length, in four even spans, with the path points facing along the road.
    /// </summary>
    private static SceneObject MakeSegment(string name, float bend)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        TrackSegment segment = root.AddComponent<TrackSegment>();
        var path = new SceneObject("Path");
        path.Transform.SetParent(root.Transform, worldPositionStays: false);
        const int spans = 4;
        float step = SegmentLength / spans;
        Vector3 at = Vector3.Zero;
        for (int i = 0; i <= spans; i++)
        {
            float yaw = bend * i / spans;
            var point = new SceneObject("Point" + i);
            point.Transform.SetParent(path.Transform, worldPositionStays: false);
            point.Transform.LocalPosition = at;
            point.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
            float midYaw = bend * (i + 0.5f) / spans * MathF.PI / 180f;
            at += new Vector3(MathF.Sin(midYaw), 0f, MathF.Cos(midYaw)) * step;
        }

        segment.pathParent = path.Transform;
        return root;
    }
}
