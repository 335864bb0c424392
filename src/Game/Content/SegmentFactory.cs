using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Content;

/// <summary>
/// Makes a segment template: a <see cref="TrackSegment"/> at the root, its path points under
/// "Path", and all of its static geometry merged into one mesh ("Road"), plus one glowing mesh
/// ("Glow") when the theme lights things up, so a segment costs one or two draw calls.
/// </summary>
public static class SegmentFactory
{
    /// <summary>Path points are laid at most this far apart; the rider and the lanes follow their chords.</summary>
    public const float k_PointSpacing = 5f;

    /// <summary>Closer on bends and rises, so the chords stay within a couple of centimetres of the drawn road.</summary>
    public const float k_CurvedPointSpacing = 2.5f;

    public static string KeyOf(ThemeStyle style, SegmentRecipe recipe) => style.themeName + "/" + recipe.name;

    public static SceneObject Create(ThemeStyle style, SegmentRecipe recipe, Material solidMaterial, Material glowMaterial)
    {
        string key = KeyOf(style, recipe);
        var path = new SegmentPath(recipe.length, recipe.turn, recipe.rise);

        SceneObject root = SceneObject.CreateTemplate(key);
        var segment = root.AddComponent<TrackSegment>();

        SceneObject points = SceneObject.CreateTemplate("Path");
        points.Transform.SetParent(root.Transform, worldPositionStays: false);
        float spacing = path.isStraightAndFlat ? k_PointSpacing : k_CurvedPointSpacing;
        int spans = Math.Max(1, (int)MathF.Ceiling(recipe.length / spacing));
        for (int i = 0; i <= spans; i++)
        {
            float s = recipe.length * i / spans;
            SceneObject point = SceneObject.CreateTemplate("Point" + i);
            point.Transform.SetParent(points.Transform, worldPositionStays: false);
            point.Transform.LocalPosition = path.PositionAt(s);
            point.Transform.LocalRotation = path.RotationAt(s);
        }

        segment.pathParent = points.Transform;
        segment.obstaclePositions = (float[])recipe.slots.Clone();
        segment.possibleObstacles = recipe.obstacles.Select(static k => new AssetReference(k)).ToArray();

        Geometry meshes = SharedMeshes.Get(key + "/Geometry", () => Build(key, path, recipe, style));
        AddRenderer(root, "Road", meshes.road, solidMaterial);
        if (meshes.glow is not null)
            AddRenderer(root, "Glow", meshes.glow, glowMaterial);

        // Last, as the holders of what the road puts on the segment.
        SceneObject objects = SceneObject.CreateTemplate(TrackSegment.k_ObjectRootName);
        objects.Transform.SetParent(root.Transform, worldPositionStays: false);
        SceneObject collectibles = SceneObject.CreateTemplate(TrackSegment.k_CollectiblesName);
        collectibles.Transform.SetParent(objects.Transform, worldPositionStays: false);
        segment.objectRoot = objects.Transform;
        segment.collectibleTransform = collectibles.Transform;

        // Room for all the road puts on them (a coin every few units, two barricades a slot, a
        // pick-up or two), made with the template: holding them never grows a list mid-run.
        collectibles.Transform.ReserveChildren(TrackManager.CollectiblesAlong(recipe.length));
        objects.Transform.ReserveChildren(2 * recipe.slots.Length + 1);
        root.Transform.ReserveChildren(root.Transform.ChildCount + 4);
        return root;
    }

    private static Geometry Build(string key, SegmentPath path, SegmentRecipe recipe, ThemeStyle style)
    {
        var solid = new MeshBuilder();
        var glow = new MeshBuilder();
        RoadBuilder.Build(solid, path, style);
        SceneryBuilder.Build(solid, glow, path, recipe.scenery, style, new Variation(key));
        return new Geometry(solid.ToMesh(key + "/Road"), glow.VertexCount > 0 ? glow.ToMesh(key + "/Glow") : null);
    }

    internal static SceneObject AddRenderer(SceneObject parent, string name, Mesh mesh, Material material)
    {
        SceneObject child = SceneObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.AddComponent<MeshFilter>().Mesh = mesh;
        child.AddComponent<MeshRenderer>().Material = material;
        return child;
    }

    /// <summary>A segment's road and scenery merged into one mesh, and its glowing parts (null when nothing glows).</summary>
    private sealed record Geometry(Mesh road, Mesh? glow);
}
