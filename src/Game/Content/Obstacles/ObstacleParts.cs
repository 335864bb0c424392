using System.Numerics;
using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Obstacles;

namespace KelvoChase.Game.Content.Obstacles;

/// <summary>
/// What every obstacle template shares: the root on the obstacle layer with its component, solid
/// collider, audio source and impact clip player; the two materials; painted stripes.
/// </summary>
internal static class ObstacleParts
{
    public const int k_ObstacleLayer = 9;
    public const string k_SfxGroup = "SFX";

    public static readonly Color s_Red = Color.FromHex("#e3262b");
    public static readonly Color s_White = Color.FromHex("#f4f4f0");
    public static readonly Color s_Yellow = Color.FromHex("#ffc21a");
    public static readonly Color s_Black = Color.FromHex("#23252b");
    public static readonly Color s_Steel = Color.FromHex("#5d6470");
    public static readonly Color s_Orange = Color.FromHex("#ff7a1a");
    public static readonly Color s_Amber = Color.FromHex("#ffb020");

    /// <summary>Lit, bent with the road; colours come from the vertices.</summary>
    public static Material Solid { get; } = new("Obstacle/Solid", Color.White);

    /// <summary>Lamps and flames: unlit so they read as light by day and through the night's fog.</summary>
    public static Material Lamp { get; } = new("Obstacle/Lamp", Color.White) { Unlit = true };

    /// <summary>
    /// The template root: the kind's component, a solid (non-trigger) box for the rider's sensor,
    /// an audio source for its sounds and a clip player for the impact reaction.
    /// </summary>
    public static T CreateRoot<T>(string name, Vector3 colliderSize, Vector3 colliderCenter, AudioClip? impactSound, AnimationClip impactClip)
        where T : Obstacle, new()
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        root.Layer = k_ObstacleLayer;
        T obstacle = root.AddComponent<T>();
        obstacle.impactedSound = impactSound;

        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Size = colliderSize;
        box.Center = colliderCenter;
        box.IsTrigger = false;

        AudioSource audio = root.AddComponent<AudioSource>();
        // The group may not exist yet (or ever, in a bare test engine): the master bus is fine then.
        audio.OutputGroup = AudioMixer.Main.FindGroup(k_SfxGroup);

        SimpleAnimation reaction = root.AddComponent<SimpleAnimation>();
        reaction.PlayAutomatically = false;
        reaction.Clips.Add(impactClip);
        reaction.DefaultClip = impactClip;
        return obstacle;
    }

    /// <summary>An empty child (a pivot for an animated part).</summary>
    public static SceneObject AddNode(SceneObject parent, string name, Vector3 localPosition)
    {
        SceneObject child = SceneObject.CreateTemplate(name);
        child.Layer = k_ObstacleLayer;
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>A child drawing <paramref name="mesh"/>.</summary>
    public static SceneObject AddMesh(SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition = default)
    {
        SceneObject child = AddNode(parent, name, localPosition);
        child.AddComponent<MeshFilter>().Mesh = mesh;
        child.AddComponent<MeshRenderer>().Material = material;
        return child;
    }

    /// <summary>
    /// A board (box) of <paramref name="body"/> colour with diagonal stripes of
    /// <paramref name="stripe"/> painted on its front (-z) and back faces, cut clean at its ends.
    /// </summary>
    public static void AddStripedBoard(MeshBuilder mb, Vector3 center, Vector3 size, Color body, Color stripe, float stripeWidth)
    {
        mb.AddBox(center, size, body);
        const float lift = 0.003f;
        float left = center.X - size.X * 0.5f;
        float right = center.X + size.X * 0.5f;
        float bottom = center.Y - size.Y * 0.5f;
        float top = center.Y + size.Y * 0.5f;
        float slant = size.Y;
        float front = center.Z - size.Z * 0.5f - lift;
        float back = center.Z + size.Z * 0.5f + lift;

        Span<Vector2> outline = stackalloc Vector2[8];
        for (float x0 = left - slant + stripeWidth * 0.5f; x0 < right; x0 += stripeWidth * 2f)
        {
            int count = ClipToSpan(x0, stripeWidth, slant, bottom, top, left, right, outline);
            if (count < 3)
                continue;
            AddFan(mb, outline[..count], front, facingFront: true, stripe);
            AddFan(mb, outline[..count], back, facingFront: false, stripe);
        }
    }

    /// <summary>
    /// The stripe from x0 (at the bottom) leaning right by <paramref name="slant"/>, clipped to
    /// [left, right]; the corners come out counter-clockwise seen from +z.
    /// </summary>
    private static int ClipToSpan(float x0, float width, float slant, float bottom, float top, float left, float right, Span<Vector2> result)
    {
        Span<Vector2> a = stackalloc Vector2[8];
        Span<Vector2> b = stackalloc Vector2[8];
        a[0] = new Vector2(x0, bottom);
        a[1] = new Vector2(x0 + width, bottom);
        a[2] = new Vector2(x0 + width + slant, top);
        a[3] = new Vector2(x0 + slant, top);
        int n = ClipAgainst(a, 4, b, left, keepGreater: true);
        n = ClipAgainst(b, n, a, right, keepGreater: false);
        a[..n].CopyTo(result);
        return n;
    }

    private static int ClipAgainst(ReadOnlySpan<Vector2> input, int count, Span<Vector2> output, float x, bool keepGreater)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            Vector2 p = input[i];
            Vector2 q = input[(i + 1) % count];
            bool pIn = keepGreater ? p.X >= x : p.X <= x;
            bool qIn = keepGreater ? q.X >= x : q.X <= x;
            if (pIn)
                output[n++] = p;
            if (pIn != qIn)
            {
                float t = (x - p.X) / (q.X - p.X);
                output[n++] = new Vector2(x, p.Y + (q.Y - p.Y) * t);
            }
        }

        return n;
    }

    private static void AddFan(MeshBuilder mb, ReadOnlySpan<Vector2> outline, float z, bool facingFront, Color color)
    {
        Vector3 normal = facingFront ? -Vector3.UnitZ : Vector3.UnitZ;
        int first = mb.VertexCount;
        foreach (Vector2 p in outline)
            mb.AddVertex(new Vector3(p, z), normal, color);
        for (int i = 1; i + 1 < outline.Length; i++)
        {
            if (facingFront)
                mb.AddTriangle(first, first + i + 1, first + i);
            else
                mb.AddTriangle(first, first + i, first + i + 1);
        }
    }

    /// <summary>A box turned about x by <paramref name="pitchDegrees"/> around its own centre.</summary>
    public static void AddTiltedBox(MeshBuilder mb, Vector3 center, Vector3 size, float pitchDegrees, Color color)
    {
        mb.Push(Matrix4x4.CreateRotationX(pitchDegrees * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(center));
        mb.AddBox(Vector3.Zero, size, color);
        mb.Pop();
    }

    /// <summary>A cylinder lying along x (a wheel, an axle) centred on <paramref name="center"/>.</summary>
    public static void AddCylinderAlongX(MeshBuilder mb, Vector3 center, float radius, float length, int sides, Color color)
    {
        mb.Push(Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(center));
        mb.AddCylinder(new Vector3(0f, -length * 0.5f, 0f), radius, length, sides, color);
        mb.Pop();
    }

    /// <summary>Shapes placed along +z: the upright (+y) shapes of the builder turned to lie forward.</summary>
    public static void PushAlongZ(MeshBuilder mb, Vector3 origin) =>
        mb.Push(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(origin));
}
