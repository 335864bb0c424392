using System.Numerics;
using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Content.Sounds;
using KelvoChase.Game.Obstacles;

namespace KelvoChase.Game.Content.Obstacles;

/// <summary>
/// A road-works robot: an orange cone with eyes on a round wheeled base, 0.8 across and 0.6
/// tall, with a beacon on its tip. While it patrols it turns to face where it rolls, looking at
/// the rider as it turns back; hit, it tumbles and lies on its side.
/// </summary>
internal static class PatrolFactory
{
    public const float k_Width = 0.8f;
    public const float k_Height = 0.6f;

    public const string k_PatrolState = "Patrol";
    public const string k_KnockedState = "Knocked";
    public const string k_SpeedRatio = "SpeedRatio";
    public const string k_Dead = "Dead";

    /// <summary>One full sweep, there and back; the obstacle scales it to its own period through "SpeedRatio".</summary>
    private const float k_CycleLength = 2f;

    private const string k_BodyPath = "Tumble/Body";

    private static readonly Lazy<AnimatorController> s_Controller = new(BuildController);

    public static AnimatorController Controller => s_Controller.Value;

    public static SceneObject Create(string name)
    {
        PatrollingObstacle patrol = ObstacleParts.CreateRoot<PatrollingObstacle>(
            name,
            new Vector3(k_Width, k_Height, k_Width),
            new Vector3(0f, k_Height * 0.5f, 0f),
            SoundLibrary.PatrolImpact,
            Tumble());
        patrol.patrollingSound = new[] { SoundLibrary.PatrolLoop };
        SceneObject root = patrol.SceneObject;

        // The clip player tumbles the whole robot while the animator turns and knocks over the body inside it.
        SceneObject tumble = ObstacleParts.AddNode(root, "Tumble", Vector3.Zero);
        SceneObject body = ObstacleParts.AddMesh(tumble, "Body", SharedMeshes.Get(name + "/Body", () => Body(name)), ObstacleParts.Solid);
        body.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        ObstacleParts.AddMesh(body, "Beacon", SharedMeshes.Get(name + "/Beacon", () => Beacon(name)), ObstacleParts.Lamp).AddComponent<WarningLight>().period = 0.5f;

        Animator animator = root.AddComponent<Animator>();
        animator.Controller = Controller;
        patrol.animator = animator;

        // Its loop is part of it from the start, idle until it moves: a reused copy then adds
        // nothing to itself in the middle of a run.
        root.AddComponent<WorldLoop>();
        return root;
    }

    private static Mesh Body(string name)
    {
        var mb = new MeshBuilder();
        // Base: a low round chassis with four wheels peeking out.
        mb.AddCylinder(new Vector3(0f, 0.05f, 0f), 0.36f, 0.1f, 20, ObstacleParts.s_Black);
        mb.AddCylinder(new Vector3(0f, 0.15f, 0f), 0.3f, 0.02f, 20, ObstacleParts.s_Yellow);
        foreach (float x in new[] { -0.31f, 0.31f })
        {
            foreach (float z in new[] { -0.18f, 0.18f })
                ObstacleParts.AddCylinderAlongX(mb, new Vector3(x, 0.08f, z), 0.08f, 0.08f, 12, ObstacleParts.s_Steel);
        }

        // The cone, banded white like a real one.
        mb.AddFrustum(new Vector3(0f, 0.17f, 0f), 0.27f, 0.2f, 0.1f, 20, ObstacleParts.s_Orange, caps: false);
        mb.AddFrustum(new Vector3(0f, 0.27f, 0f), 0.2f, 0.165f, 0.05f, 20, ObstacleParts.s_White, caps: false);
        mb.AddFrustum(new Vector3(0f, 0.32f, 0f), 0.165f, 0.1f, 0.09f, 20, ObstacleParts.s_Orange, caps: false);
        mb.AddFrustum(new Vector3(0f, 0.41f, 0f), 0.1f, 0.075f, 0.05f, 20, ObstacleParts.s_White, caps: false);
        mb.AddFrustum(new Vector3(0f, 0.46f, 0f), 0.075f, 0.05f, 0.06f, 20, ObstacleParts.s_Orange);

        // Eyes on its front (+z): white with dark pupils, on a dark visor.
        mb.AddBox(new Vector3(0f, 0.3f, 0.17f), new Vector3(0.26f, 0.09f, 0.04f), ObstacleParts.s_Black);
        foreach (float x in new[] { -0.065f, 0.065f })
        {
            ObstacleParts.PushAlongZ(mb, new Vector3(x, 0.3f, 0.19f));
            mb.AddCylinder(Vector3.Zero, 0.035f, 0.012f, 12, ObstacleParts.s_White);
            mb.AddCylinder(new Vector3(0f, 0.012f, 0f), 0.016f, 0.004f, 10, ObstacleParts.s_Black);
            mb.Pop();
        }

        return mb.ToMesh(name + "/Body");
    }

    private static Mesh Beacon(string name)
    {
        var mb = new MeshBuilder();
        mb.AddSphere(new Vector3(0f, 0.55f, 0f), 0.05f, 10, 6, ObstacleParts.s_Amber);
        return mb.ToMesh(name + "/Beacon");
    }

    private static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Patrol");
        controller.AddFloat(k_SpeedRatio, 1f);
        controller.AddTrigger(k_Dead);
        AnimatorControllerLayer layer = controller.AddLayer();
        AnimatorState patrol = layer.AddState(k_PatrolState, PatrolCycle());
        patrol.SpeedParameter = k_SpeedRatio;
        AnimatorState knocked = layer.AddState(k_KnockedState, KnockedOver());
        layer.DefaultState = patrol;
        layer.AddAnyStateTransition(knocked).AddCondition(AnimatorConditionMode.If, k_Dead);
        return controller;
    }

    /// <summary>
    /// One sweep: the first half rolls left (toward -x), the second back right. The body faces
    /// its way and, at each end, turns through facing the rider (yaw 180) to the other way.
    /// </summary>
    private static AnimationClip PatrolCycle()
    {
        var clip = new AnimationClip("Patrol", k_CycleLength, loop: true);
        float cycle = k_CycleLength;
        clip.AddRotationKey(k_BodyPath, 0f, MathUtil.Euler(0f, 180f, 0f));
        clip.AddRotationKey(k_BodyPath, 0.07f * cycle, MathUtil.Euler(0f, 270f, -6f));
        clip.AddRotationKey(k_BodyPath, 0.43f * cycle, MathUtil.Euler(0f, 270f, -6f));
        clip.AddRotationKey(k_BodyPath, 0.5f * cycle, MathUtil.Euler(0f, 180f, 0f));
        clip.AddRotationKey(k_BodyPath, 0.57f * cycle, MathUtil.Euler(0f, 90f, 6f));
        clip.AddRotationKey(k_BodyPath, 0.93f * cycle, MathUtil.Euler(0f, 90f, 6f));
        clip.AddRotationKey(k_BodyPath, cycle, MathUtil.Euler(0f, 180f, 0f));

        // A little bob as it rolls over the road's joints.
        const int bobs = 8;
        for (int i = 0; i <= bobs * 2; i++)
            clip.AddPositionKey(k_BodyPath, i * cycle / (bobs * 2), new Vector3(0f, i % 2 == 0 ? 0f : 0.025f, 0f));
        return clip;
    }

    /// <summary>Falls on its side, facing the rider; the tumble of the clip player carries it.</summary>
    private static AnimationClip KnockedOver()
    {
        var clip = new AnimationClip("Knocked", 0.4f);
        clip.AddRotationKey(k_BodyPath, 0f, MathUtil.Euler(0f, 180f, 0f));
        clip.AddRotationKey(k_BodyPath, 0.4f, MathUtil.Euler(0f, 180f, 88f));
        clip.AddPositionKey(k_BodyPath, 0f, Vector3.Zero);
        clip.AddPositionKey(k_BodyPath, 0.4f, new Vector3(0f, 0.34f, 0f));
        return clip;
    }

    /// <summary>Thrown up and over backwards, landing a little further down the road.</summary>
    private static AnimationClip Tumble()
    {
        var clip = new AnimationClip("Tumble", 0.55f);
        clip.AddPositionKey("Tumble", 0f, Vector3.Zero);
        clip.AddPositionKey("Tumble", 0.25f, new Vector3(0f, 0.7f, 0.45f));
        clip.AddPositionKey("Tumble", 0.5f, new Vector3(0f, 0f, 0.9f));
        clip.AddPositionKey("Tumble", 0.55f, new Vector3(0f, 0f, 0.92f));
        clip.AddRotationKey("Tumble", 0f, Quaternion.Identity);
        clip.AddRotationKey("Tumble", 0.17f, MathUtil.Euler(120f, 0f, 0f));
        clip.AddRotationKey("Tumble", 0.34f, MathUtil.Euler(240f, 0f, 0f));
        clip.AddRotationKey("Tumble", 0.5f, Quaternion.Identity);
        return clip;
    }
}
