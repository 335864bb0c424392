using System.Numerics;
using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Content.Sounds;
using KelvoChase.Game.Obstacles;

namespace KelvoChase.Game.Content.Obstacles;

/// <summary>
/// A toy-bright rocket hovering in one lane, nose along +z (its placement turns it to face the
/// rider), between 0.3 and 1.0 above the road. It idles with a small flame, spins with a roaring
/// one once launched, and noses down when hit while the clip player flashes a blast.
/// </summary>
internal static class MissileFactory
{
    public const float k_Width = 0.5f;
    public const float k_Bottom = 0.3f;
    public const float k_Top = 1.0f;
    private const float k_Length = 1.1f;

    public const string k_IdleState = "Idle";
    public const string k_FlyingState = "Flying";
    public const string k_DestroyedState = "Destroyed";
    public const string k_Run = "Run";
    public const string k_Death = "Death";

    private const float k_AxisY = (k_Bottom + k_Top) * 0.5f;
    private const float k_BodyRadius = 0.15f;
    private const float k_Tail = -0.45f;
    private const float k_NoseStart = 0.35f;

    private static readonly Vector3 s_Axis = new(0f, k_AxisY, 0f);
    private static readonly Vector3 s_Nozzle = new(0f, 0f, k_Tail - 0.08f);
    private static readonly Vector3 s_Hidden = new(0.01f);

    private static readonly Lazy<AnimatorController> s_Controller = new(BuildController);

    public static AnimatorController Controller => s_Controller.Value;

    public static SceneObject Create(string name)
    {
        Missile missile = ObstacleParts.CreateRoot<Missile>(
            name,
            new Vector3(k_Width, k_Top - k_Bottom, k_Length),
            new Vector3(0f, k_AxisY, 0.02f),
            SoundLibrary.MissileImpact,
            Blast());
        missile.movingSound = new[] { SoundLibrary.MissileLoop };
        SceneObject root = missile.SceneObject;

        SceneObject body = ObstacleParts.AddMesh(root, "Body", SharedMeshes.Get(name + "/Body", () => Body(name)), ObstacleParts.Solid, s_Axis);
        SceneObject flame = ObstacleParts.AddMesh(body, "Flame", SharedMeshes.Get(name + "/Flame", () => Flame(name)), ObstacleParts.Lamp, s_Nozzle);
        flame.Transform.LocalScale = new Vector3(0.5f);
        ObstacleParts.AddMesh(root, "Blast", SharedMeshes.Get(name + "/Blast", () => BlastBall(name)), ObstacleParts.Lamp, s_Axis).Transform.LocalScale = s_Hidden;

        Animator animator = root.AddComponent<Animator>();
        animator.Controller = Controller;
        missile.animator = animator;

        // Its loop is part of it from the start, idle until it moves: a reused copy then adds
        // nothing to itself in the middle of a run.
        root.AddComponent<WorldLoop>();
        return root;
    }

    /// <summary>Built around its own axis (the origin), nose toward +z.</summary>
    private static Mesh Body(string name)
    {
        var mb = new MeshBuilder();
        ObstacleParts.PushAlongZ(mb, Vector3.Zero);
        // In here the builder's +y runs along the rocket, toward the nose, and its -z points up.
        mb.AddCylinder(new Vector3(0f, k_Tail, 0f), k_BodyRadius, k_NoseStart - k_Tail, 16, ObstacleParts.s_White);
        mb.AddCylinder(new Vector3(0f, 0.05f, 0f), k_BodyRadius + 0.006f, 0.1f, 16, ObstacleParts.s_Yellow, caps: false);
        mb.AddCone(new Vector3(0f, k_NoseStart, 0f), k_BodyRadius, 0.28f, 16, ObstacleParts.s_Red, cap: false);
        mb.AddFrustum(new Vector3(0f, k_Tail - 0.08f, 0f), 0.1f, 0.13f, 0.08f, 14, ObstacleParts.s_Black);

        // Four fins at the tail, in a cross.
        for (int i = 0; i < 4; i++)
        {
            mb.Push(Matrix4x4.CreateRotationY(i * MathF.PI / 2f));
            mb.AddBox(new Vector3(0f, k_Tail + 0.13f, k_BodyRadius + 0.05f), new Vector3(0.025f, 0.24f, 0.11f), ObstacleParts.s_Red);
            mb.Pop();
        }

        // A round window near the nose.
        mb.Push(Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.22f, -k_BodyRadius + 0.01f));
        mb.AddCylinder(Vector3.Zero, 0.055f, 0.02f, 12, ObstacleParts.s_Black);
        mb.AddCylinder(new Vector3(0f, 0.012f, 0f), 0.04f, 0.012f, 12, Color.FromHex("#5fd0ff"));
        mb.Pop();
        mb.Pop();
        return mb.ToMesh(name + "/Body");
    }

    /// <summary>A flame pointing back (-z) from the nozzle, yellow in the core.</summary>
    private static Mesh Flame(string name)
    {
        var mb = new MeshBuilder();
        mb.Push(Matrix4x4.CreateRotationX(-MathF.PI / 2f));
        mb.AddCone(Vector3.Zero, 0.11f, 0.45f, 12, ObstacleParts.s_Orange, cap: true);
        mb.AddCone(new Vector3(0f, -0.01f, 0f), 0.065f, 0.3f, 10, Color.FromHex("#fff27a"), cap: false);
        mb.Pop();
        return mb.ToMesh(name + "/Flame");
    }

    private static Mesh BlastBall(string name)
    {
        var mb = new MeshBuilder();
        mb.AddSphere(Vector3.Zero, 0.5f, 14, 8, Color.FromHex("#ffb43a"));
        mb.AddSphere(new Vector3(0.15f, 0.1f, -0.1f), 0.32f, 10, 6, Color.FromHex("#fff06a"));
        return mb.ToMesh(name + "/Blast");
    }

    private static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Missile");
        controller.AddTrigger(k_Run);
        controller.AddTrigger(k_Death);
        AnimatorControllerLayer layer = controller.AddLayer();
        AnimatorState idle = layer.AddState(k_IdleState, Idle());
        AnimatorState flying = layer.AddState(k_FlyingState, Flying());
        AnimatorState destroyed = layer.AddState(k_DestroyedState, Destroyed());
        layer.DefaultState = idle;
        idle.AddTransition(flying).AddCondition(AnimatorConditionMode.If, k_Run);
        layer.AddAnyStateTransition(destroyed).AddCondition(AnimatorConditionMode.If, k_Death);
        return controller;
    }

    /// <summary>Hovers with a soft bob and a low, pulsing flame.</summary>
    private static AnimationClip Idle()
    {
        var clip = new AnimationClip("Idle", 1.2f, loop: true);
        clip.AddPositionKey("Body", 0f, s_Axis);
        clip.AddPositionKey("Body", 0.6f, s_Axis + new Vector3(0f, 0.04f, 0f));
        clip.AddPositionKey("Body", 1.2f, s_Axis);
        clip.AddRotationKey("Body", 0f, Quaternion.Identity);
        clip.AddScaleKey("Body/Flame", 0f, new Vector3(0.45f));
        clip.AddScaleKey("Body/Flame", 0.3f, new Vector3(0.55f, 0.55f, 0.6f));
        clip.AddScaleKey("Body/Flame", 0.6f, new Vector3(0.45f));
        clip.AddScaleKey("Body/Flame", 0.9f, new Vector3(0.5f, 0.5f, 0.58f));
        clip.AddScaleKey("Body/Flame", 1.2f, new Vector3(0.45f));
        return clip;
    }

    /// <summary>Spins about its length with a long flickering flame.</summary>
    private static AnimationClip Flying()
    {
        var clip = new AnimationClip("Flying", 0.36f, loop: true);
        clip.AddPositionKey("Body", 0f, s_Axis);
        for (int i = 0; i <= 3; i++)
            clip.AddRotationKey("Body", i * 0.12f, MathUtil.Euler(0f, 0f, i * 120f));
        float[] lengths = { 1.2f, 1.6f, 1.05f, 1.45f, 1.2f };
        for (int i = 0; i < lengths.Length; i++)
            clip.AddScaleKey("Body/Flame", i * 0.09f, new Vector3(0.9f + 0.1f * (i % 2), 0.9f + 0.1f * (i % 2), lengths[i]));
        return clip;
    }

    /// <summary>Noses down onto the road, its flame out.</summary>
    private static AnimationClip Destroyed()
    {
        var clip = new AnimationClip("Destroyed", 0.45f);
        clip.AddPositionKey("Body", 0f, s_Axis);
        clip.AddPositionKey("Body", 0.45f, new Vector3(0.05f, 0.16f, 0f));
        clip.AddRotationKey("Body", 0f, Quaternion.Identity);
        clip.AddRotationKey("Body", 0.45f, MathUtil.Euler(28f, 14f, 70f));
        clip.AddScaleKey("Body/Flame", 0f, new Vector3(0.3f));
        clip.AddScaleKey("Body/Flame", 0.15f, s_Hidden);
        return clip;
    }

    /// <summary>The impact flash: a fireball swells and shrinks away.</summary>
    private static AnimationClip Blast()
    {
        var clip = new AnimationClip("Blast", 0.5f);
        clip.AddScaleKey("Blast", 0f, new Vector3(0.2f));
        clip.AddScaleKey("Blast", 0.12f, new Vector3(1.5f));
        clip.AddScaleKey("Blast", 0.3f, new Vector3(1.8f));
        clip.AddScaleKey("Blast", 0.5f, s_Hidden);
        return clip;
    }
}
