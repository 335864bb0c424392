/*
 * Registers a minimal day theme with one zone, one straight segment and one coin. A theme already
 * registered under the same key wins, and nothing is built then. Otherwise the segment template
 * and the coin are made first, and the theme that refers to them is published last.
 */
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Content.Scenes;

/// <summary>A plain grey road, used until the authored themes are registered.</summary>
internal static class PlaceholderTheme
{
    public static void Register()
    {
        if (AssetLoader.IsRegistered("theme:Day"))
            return;
        // The zone below refers to this key, so the two strings must stay equal.
        AssetLoader.RegisterTemplate("Placeholder/Straight", Segment());
        SceneObject coin = SceneObject.CreateTemplate("Coin");
        coin.Layer = 8;
        coin.AddComponent<Coin>();
        BoxCollider box = coin.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.5f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        var theme = new ThemeData
        {
            themeName = "Day",
            zones = new[] { new ThemeZone { length = 1000, templateList = new[] { new AssetReference("Placeholder/Straight") } } },
            collectibleTemplate = coin,
            premiumCollectible = coin,
            fogColor = new Color(0.7f, 0.8f, 0.9f),
        };
        // The factory hands back the one captured instance on each call, so a change made to it is
        // seen by all holders.
        AssetLoader.Register("theme:Day", () => theme, ThemeDatabase.k_Label);
    }

    private static SceneObject Segment()
    {
        SceneObject root = SceneObject.CreateTemplate("Placeholder/Straight");
        TrackSegment segment = root.AddComponent<TrackSegment>();
        var path = new SceneObject("Path");
        path.Transform.SetParent(root.Transform, worldPositionStays: false);
        // Two points, at z = 0 and z = 24, give a straight path as long as the road.
        for (int i = 0; i < 2; i++)
        {
            var point = new SceneObject("Point" + i);
            point.Transform.SetParent(path.Transform, worldPositionStays: false);
            point.Transform.LocalPosition = new Vector3(0, 0, 24f * i);
        }

        segment.pathParent = path.Transform;
        var road = new SceneObject("Road");
        road.Transform.SetParent(root.Transform, worldPositionStays: false);
        // A unit box centred on its origin then spans z 0 to 24, with its top at y = 0.
        road.Transform.LocalPosition = new Vector3(0, -0.05f, 12f);
        road.Transform.LocalScale = new Vector3(3.4f, 0.1f, 24f);
        road.AddComponent<MeshFilter>().Mesh = Mesh.Box;
        road.AddComponent<MeshRenderer>().Material = new Material("Road", new Color(0.3f, 0.3f, 0.32f));
        return root;
    }
}
