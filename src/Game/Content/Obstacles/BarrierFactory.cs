using System.Numerics;
using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Content.Sounds;
using KelvoChase.Game.Obstacles;

namespace KelvoChase.Game.Content.Obstacles;

/// <summary>
/// The two obstacles across all three lanes: the low barrier (0.5 tall, jump it) and the high
/// bar (a clearance gate whose bar hangs from 0.75 up, slide under it). Their colliders span the
/// road; the high bar's posts stand on the pavements, outside the lanes, and need none.
/// </summary>
internal static class BarrierFactory
{
    /// <summary>Across the road with a little to spare: the lanes' outer edges are at ±1.25.</summary>
    public const float k_Width = 3.2f;

    public const float k_LowHeight = 0.5f;
    public const float k_BarBottom = 0.75f;
    public const float k_BarTop = 2.2f;

    private const float k_LowDepth = 0.36f;
    private const float k_PostX = 1.95f;
    private const float k_PostHeight = 2.5f;
    private const float k_BeamY = 2.32f;
    private const float k_BarHeight = 0.34f;
    private const float k_HighDepth = 0.3f;

    private static readonly Vector3 s_BarCentre = new(0f, 0.34f, 0f);
    private static readonly Vector3 s_Hinge = new(0f, k_BeamY - 0.08f, 0f);

    public static SceneObject CreateLow(string name)
    {
        AllLaneObstacle barrier = ObstacleParts.CreateRoot<AllLaneObstacle>(
            name,
            new Vector3(k_Width, k_LowHeight, k_LowDepth),
            new Vector3(0f, k_LowHeight * 0.5f, 0f),
            SoundLibrary.BarrierImpact,
            BarFliesUp());
        SceneObject root = barrier.SceneObject;

        var stands = new MeshBuilder();
        var lamps = new MeshBuilder();
        var bar = new MeshBuilder();
        foreach (float x in new[] { -1.45f, 0f, 1.45f })
        {
            // Low feet under the bar, wide enough front to back that it cannot topple by itself.
            stands.AddBox(new Vector3(x, 0.1f, 0f), new Vector3(0.22f, 0.2f, k_LowDepth), ObstacleParts.s_Black);
            stands.AddBox(new Vector3(x, 0.21f, 0f), new Vector3(0.12f, 0.04f, 0.12f), ObstacleParts.s_Steel);
        }

        // End stands just off the lanes carry the lamps.
        foreach (float x in new[] { -1.57f, 1.57f })
        {
            stands.AddBox(new Vector3(x, 0.25f, 0f), new Vector3(0.06f, 0.5f, 0.2f), ObstacleParts.s_Yellow);
            lamps.AddCylinder(new Vector3(x, 0.5f, 0f), 0.06f, 0.07f, 10, ObstacleParts.s_Amber);
        }

        ObstacleParts.AddStripedBoard(bar, Vector3.Zero, new Vector3(k_Width - 0.16f, 0.3f, 0.08f), ObstacleParts.s_Yellow, ObstacleParts.s_Black, 0.16f);

        ObstacleParts.AddMesh(root, "Stands", stands.ToMesh(name + "/Stands"), ObstacleParts.Solid);
        ObstacleParts.AddMesh(root, "Lamps", lamps.ToMesh(name + "/Lamps"), ObstacleParts.Lamp).AddComponent<WarningLight>();
        ObstacleParts.AddMesh(root, "Bar", bar.ToMesh(name + "/Bar"), ObstacleParts.Solid, s_BarCentre);
        return root;
    }

    public static SceneObject CreateHigh(string name)
    {
        float height = k_BarTop - k_BarBottom;
        AllLaneObstacle gate = ObstacleParts.CreateRoot<AllLaneObstacle>(
            name,
            new Vector3(k_Width, height, k_HighDepth),
            new Vector3(0f, k_BarBottom + height * 0.5f, 0f),
            SoundLibrary.BarrierImpact,
            BarSwings());
        SceneObject root = gate.SceneObject;

        var frame = new MeshBuilder();
        var lamps = new MeshBuilder();
        foreach (float x in new[] { -k_PostX, k_PostX })
        {
            frame.AddBox(new Vector3(x, 0.04f, 0f), new Vector3(0.36f, 0.08f, 0.36f), ObstacleParts.s_Black);
            ObstacleParts.AddStripedBoard(frame, new Vector3(x, k_PostHeight * 0.5f, 0f), new Vector3(0.14f, k_PostHeight, 0.14f), ObstacleParts.s_Yellow, ObstacleParts.s_Black, 0.12f);
            lamps.AddSphere(new Vector3(x, k_PostHeight + 0.08f, 0f), 0.1f, 10, 6, ObstacleParts.s_Red);
        }

        frame.AddBox(new Vector3(0f, k_BeamY, 0f), new Vector3(k_PostX * 2f + 0.14f, 0.16f, 0.16f), ObstacleParts.s_Steel);

        // The swinging part, built around its hinge under the beam: two hangers and the striped bar.
        var swing = new MeshBuilder();
        float barCentreY = k_BarBottom + k_BarHeight * 0.5f - s_Hinge.Y;
        foreach (float x in new[] { -1.3f, 1.3f })
            swing.AddBox(new Vector3(x, (barCentreY + 0f) * 0.5f, 0f), new Vector3(0.04f, -barCentreY, 0.04f), ObstacleParts.s_Black);
        ObstacleParts.AddStripedBoard(swing, new Vector3(0f, barCentreY, 0f), new Vector3(k_Width, k_BarHeight, 0.08f), ObstacleParts.s_White, ObstacleParts.s_Red, 0.2f);
        // A row of hanging flaps marks the clearance from afar.
        for (int i = 0; i < 7; i++)
        {
            float x = -1.2f + i * 0.4f;
            swing.AddBox(new Vector3(x, barCentreY + k_BarHeight * 0.5f + 0.2f, 0f), new Vector3(0.16f, 0.4f, 0.02f), i % 2 == 0 ? ObstacleParts.s_Red : ObstacleParts.s_White);
        }

        ObstacleParts.AddMesh(root, "Frame", frame.ToMesh(name + "/Frame"), ObstacleParts.Solid);
        ObstacleParts.AddMesh(root, "Lamps", lamps.ToMesh(name + "/Lamps"), ObstacleParts.Lamp).AddComponent<WarningLight>();
        ObstacleParts.AddMesh(root, "Swing", swing.ToMesh(name + "/Swing"), ObstacleParts.Solid, s_Hinge);
        return root;
    }

    /// <summary>The bar is thrown up and over, and lands flat on the road behind its feet.</summary>
    private static AnimationClip BarFliesUp()
    {
        var clip = new AnimationClip("BarFliesUp", 0.8f);
        clip.AddPositionKey("Bar", 0f, s_BarCentre);
        clip.AddPositionKey("Bar", 0.3f, s_BarCentre + new Vector3(0.1f, 1.3f, 0.7f));
        clip.AddPositionKey("Bar", 0.62f, new Vector3(0.2f, 0.06f, 1.5f));
        clip.AddPositionKey("Bar", 0.7f, new Vector3(0.2f, 0.12f, 1.6f));
        clip.AddPositionKey("Bar", 0.8f, new Vector3(0.2f, 0.05f, 1.65f));
        clip.AddRotationKey("Bar", 0f, Quaternion.Identity);
        clip.AddRotationKey("Bar", 0.3f, MathUtil.Euler(150f, 0f, 8f));
        clip.AddRotationKey("Bar", 0.62f, MathUtil.Euler(270f, 0f, 6f));
        clip.AddRotationKey("Bar", 0.8f, MathUtil.Euler(270f, 0f, 5f));
        return clip;
    }

    /// <summary>Knocked away from the rider, the bar swings on its hangers and settles.</summary>
    private static AnimationClip BarSwings()
    {
        var clip = new AnimationClip("BarSwings", 1.6f);
        clip.AddRotationKey("Swing", 0f, Quaternion.Identity);
        clip.AddRotationKey("Swing", 0.25f, MathUtil.Euler(-75f, 0f, 0f));
        clip.AddRotationKey("Swing", 0.6f, MathUtil.Euler(35f, 0f, 0f));
        clip.AddRotationKey("Swing", 0.9f, MathUtil.Euler(-18f, 0f, 0f));
        clip.AddRotationKey("Swing", 1.2f, MathUtil.Euler(8f, 0f, 0f));
        clip.AddRotationKey("Swing", 1.4f, MathUtil.Euler(-3f, 0f, 0f));
        clip.AddRotationKey("Swing", 1.6f, Quaternion.Identity);
        return clip;
    }
}
