using System.Numerics;
using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Content.Sounds;
using KelvoChase.Game.Obstacles;

namespace KelvoChase.Game.Content.Obstacles;

/// <summary>
/// The one-lane road barrier: three striped boards on two A-frame trestles with a warning
/// lamp on top, 1.3 tall so it cannot be jumped. Hit, it tips over away from the rider.
/// </summary>
internal static class BarricadeFactory
{
    public const float k_Width = 0.8f;
    public const float k_Height = 1.3f;
    private const float k_Depth = 0.4f;

    // The trestles tip over their rear feet, so the model hangs from a pivot there.
    private static readonly Vector3 s_Pivot = new(0f, 0f, k_Depth * 0.5f);

    public static SceneObject Create(string name)
    {
        SimpleBarricade barricade = ObstacleParts.CreateRoot<SimpleBarricade>(
            name,
            new Vector3(k_Width, k_Height, k_Depth),
            new Vector3(0f, k_Height * 0.5f, 0f),
            SoundLibrary.BarricadeImpact,
            TipOver());
        SceneObject root = barricade.SceneObject;

        SceneObject model = ObstacleParts.AddNode(root, "Model", s_Pivot);
        ObstacleParts.AddMesh(model, "Frame", SharedMeshes.Get(name + "/Frame", () => Frame(name)), ObstacleParts.Solid, -s_Pivot);
        SceneObject lamp = ObstacleParts.AddMesh(model, "Lamp", SharedMeshes.Get(name + "/Lamp", () => Lamp(name)), ObstacleParts.Lamp, -s_Pivot);
        lamp.AddComponent<WarningLight>();
        return root;
    }

    private static Mesh Frame(string name)
    {
        var mb = new MeshBuilder();
        const float legX = k_Width * 0.5f - 0.06f;
        const float legTop = 1.16f;
        // Each trestle: an upright post behind the boards, a strut leaning back to the rear foot, and a foot across both.
        foreach (float x in new[] { -legX, legX })
        {
            float lean = MathF.Atan2(k_Depth * 0.45f, legTop) * MathUtil.Rad2Deg;
            mb.AddBox(new Vector3(x, legTop * 0.5f, 0f), new Vector3(0.06f, legTop, 0.05f), ObstacleParts.s_Steel);
            ObstacleParts.AddTiltedBox(mb, new Vector3(x, legTop * 0.5f, k_Depth * 0.22f), new Vector3(0.05f, legTop + 0.02f, 0.04f), -lean, ObstacleParts.s_Steel);
            mb.AddBox(new Vector3(x, 0.03f, 0f), new Vector3(0.1f, 0.06f, k_Depth), ObstacleParts.s_Black);
        }

        foreach (float y in new[] { 0.36f, 0.66f, 0.96f })
            ObstacleParts.AddStripedBoard(mb, new Vector3(0f, y, -0.045f), new Vector3(k_Width, 0.17f, 0.04f), ObstacleParts.s_White, ObstacleParts.s_Red, 0.11f);

        // The lamp's housing on the top board.
        mb.AddBox(new Vector3(0f, 1.085f, -0.045f), new Vector3(0.16f, 0.07f, 0.1f), ObstacleParts.s_Black);
        return mb.ToMesh(name + "/Frame");
    }

    private static Mesh Lamp(string name)
    {
        var mb = new MeshBuilder();
        mb.AddFrustum(new Vector3(0f, 1.12f, -0.045f), 0.085f, 0.07f, 0.1f, 12, ObstacleParts.s_Amber);
        mb.AddCone(new Vector3(0f, 1.22f, -0.045f), 0.07f, 0.08f, 12, ObstacleParts.s_Amber, cap: false);
        return mb.ToMesh(name + "/Lamp");
    }

    /// <summary>Falls forward over the rear feet, bounces once and stays down.</summary>
    private static AnimationClip TipOver()
    {
        var clip = new AnimationClip("TipOver", 0.6f);
        clip.AddRotationKey("Model", 0f, Quaternion.Identity);
        clip.AddRotationKey("Model", 0.12f, MathUtil.Euler(18f, 0f, 4f));
        clip.AddRotationKey("Model", 0.42f, MathUtil.Euler(90f, 0f, 6f));
        clip.AddRotationKey("Model", 0.5f, MathUtil.Euler(78f, 0f, 5f));
        clip.AddRotationKey("Model", 0.6f, MathUtil.Euler(88f, 0f, 6f));
        clip.AddPositionKey("Model", 0f, s_Pivot);
        clip.AddPositionKey("Model", 0.42f, s_Pivot + new Vector3(0.05f, 0f, 0.35f));
        clip.AddPositionKey("Model", 0.6f, s_Pivot + new Vector3(0.06f, 0f, 0.4f));
        return clip;
    }
}
