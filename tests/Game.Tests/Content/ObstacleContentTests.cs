/*
 * Loads the obstacles by asset key through the headless host and checks colliders, animation,
 * sound and meshes against what the game relies on. Load yields the template and Place an instance
 * in the world; both step the host until the request is done. The theories share the Shapes table,
 * and Encounters adds rider positions and poses for the overlap test. Behaviour tests place an
 * obstacle, step, trigger a hit or an animator parameter, and step again before asserting, since
 * animation advances only with frames.
 */
using System.Numerics;
using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.App;
using KelvoChase.Game.Content.Obstacles;
using KelvoChase.Game.Content;
using KelvoChase.Game.Obstacles;

namespace KelvoChase.Game.Tests.Content;

public class ObstacleContentTests
{
    /// <summary>
    /// Bit 9 alone, matching the layer 9 that the templates are checked to be on.
    /// </summary>
    private const int k_ObstacleMask = 1 << 9;

    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// Services and the log are global, so they are reset for each test. Clearing the history
    /// matters to the tests that assert no warnings: an entry left by an earlier test would fail
    /// them.
    /// </summary>
    public ObstacleContentTests()
    {
        GameServices.Reset();
        Log.EchoToConsole = false;
        Log.ClearHistory();
        TrackContent.Register();
    }

    public enum Pose
    {
        Standing,
        Sliding,
        JumpPeak,
    }

    /// <summary>
    /// Key, exact component type, and the heights of the collider's bottom and top above the
    /// ground.
    /// </summary>
    public static TheoryData<string, Type, float, float> Shapes() => new()
    {
        { ObstacleContent.k_Barricade, typeof(SimpleBarricade), 0f, 1.3f },
        { ObstacleContent.k_LowBarrier, typeof(AllLaneObstacle), 0f, 0.5f },
        { ObstacleContent.k_HighBar, typeof(AllLaneObstacle), 0.75f, 2.2f },
        { ObstacleContent.k_Patrol, typeof(PatrollingObstacle), 0f, 0.6f },
        { ObstacleContent.k_Missile, typeof(Missile), 0.3f, 1.0f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_obstacle_loads_under_its_own_name_on_the_obstacle_layer_with_a_solid_box_of_its_height(string key, Type kind, float bottom, float top)
    {
        SceneObject template = Load(key);

        Assert.Equal(key, template.Name);
        Assert.Equal(9, template.Layer);
        Assert.IsType(kind, template.GetComponent<Obstacle>());
        BoxCollider box = template.GetComponent<BoxCollider>()!;
        Assert.False(box.IsTrigger);
        // The box stores centre and size, so an edge is the centre plus or minus half the size:
        // the high bar's 0.75 to 2.2 means centre 1.475 and size 1.45.
        Assert.Equal(bottom, box.Center.Y - box.Size.Y * 0.5f, 3);
        Assert.Equal(top, box.Center.Y + box.Size.Y * 0.5f, 3);
        Assert.NotNull(template.GetComponent<AudioSource>());
        Assert.NotNull(template.GetComponent<Obstacle>()!.impactedSound);
    }

    /// <summary>
    /// The outcomes follow from the heights in Shapes. A jumping rider spans 1.2 to 2.2, which
    /// clears the low barrier's 0.5 but catches the barricade's 1.3 by 0.1. A sliding rider ends at
    /// 0.5, under the high bar's 0.75 but above the missile's 0.3. Changing a collider's height can
    /// therefore flip a row here.
    /// </summary>
    public static TheoryData<string, float, Pose, bool> Encounters() => new()
    {
        // The barricade blocks its lane whatever the rider does, and leaves the next lane free.
        { ObstacleContent.k_Barricade, 0f, Pose.Standing, true },
        { ObstacleContent.k_Barricade, 0f, Pose.Sliding, true },
        { ObstacleContent.k_Barricade, 0f, Pose.JumpPeak, true },
        { ObstacleContent.k_Barricade, 1f, Pose.Standing, false },
        { ObstacleContent.k_Barricade, -1f, Pose.Standing, false },

        // The low barrier spans the road and is cleared by a jump only.
        { ObstacleContent.k_LowBarrier, -1f, Pose.Standing, true },
        { ObstacleContent.k_LowBarrier, 1f, Pose.Sliding, true },
        { ObstacleContent.k_LowBarrier, -1f, Pose.JumpPeak, false },
        { ObstacleContent.k_LowBarrier, 1f, Pose.JumpPeak, false },

        // The high bar spans the road and is cleared by a slide only.
        { ObstacleContent.k_HighBar, 1f, Pose.Standing, true },
        { ObstacleContent.k_HighBar, -1f, Pose.JumpPeak, true },
        { ObstacleContent.k_HighBar, -1f, Pose.Sliding, false },
        { ObstacleContent.k_HighBar, 1f, Pose.Sliding, false },

        { ObstacleContent.k_Patrol, 0f, Pose.Standing, true },
        { ObstacleContent.k_Patrol, 0f, Pose.Sliding, true },
        { ObstacleContent.k_Patrol, 0f, Pose.JumpPeak, false },
        { ObstacleContent.k_Patrol, 1f, Pose.Standing, false },

        { ObstacleContent.k_Missile, 0f, Pose.Standing, true },
        { ObstacleContent.k_Missile, 0f, Pose.Sliding, true },
        { ObstacleContent.k_Missile, 1f, Pose.Standing, false },
    };

    [Theory]
    [MemberData(nameof(Encounters))]
    public void The_rider_meets_or_clears_each_obstacle_as_its_shape_promises(string key, float riderX, Pose pose, bool hits)
    {
        Place(key, Vector3.Zero);
        // The rider's sensor: 0.5 wide and 1 long, 1 tall from the ground, half as tall sliding, lifted 1.2 at a jump's top.
        (float bottom, float height) = pose switch
        {
            Pose.Sliding => (0f, 0.5f),
            Pose.JumpPeak => (1.2f, 1f),
            _ => (0f, 1f),
        };
        // The overlap box is placed by its middle: at a jump's top that is 1.2 + 0.5 = 1.7.
        var centre = new Vector3(riderX, bottom + height * 0.5f, 0f);
        var results = new Collider[4];

        // Takes half extents, so 0.25 and 0.5 give the width of 0.5 and length of 1. Only the
        // count matters; the buffer's contents are not read.
        int count = PhysicsWorld.OverlapBoxNonAlloc(centre, new Vector3(0.25f, height * 0.5f, 0.5f), results, Quaternion.Identity, k_ObstacleMask);

        Assert.Equal(hits, count > 0);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_clip_of_an_obstacle_drives_parts_that_exist_and_the_impact_clip_waits_for_a_hit(string key, Type kind, float bottom, float top)
    {
        // The Shapes rows carry four values, so the method has to accept these three although it
        // needs only the key.
        _ = (kind, bottom, top);
        SceneObject template = Load(key);

        SimpleAnimation reaction = template.GetComponentInChildren<SimpleAnimation>(includeInactive: true)!;
        Assert.False(reaction.PlayAutomatically);
        Assert.NotNull(reaction.DefaultClip);
        AssertPathsResolve(reaction.SceneObject, reaction.Clips);

        // An animator is optional: obstacles without one, or without a controller, have only their
        // reaction clips checked.
        if (template.GetComponentInChildren<Animator>(includeInactive: true) is { Controller: { } controller } animator)
        {
            // OfType also drops states that have no clip, and NotEmpty then makes sure something
            // is left to check.
            var clips = controller.Layers.SelectMany(l => l.States).Select(s => s.Clip).OfType<AnimationClip>().ToList();
            Assert.NotEmpty(clips);
            AssertPathsResolve(animator.SceneObject, clips);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_hit_plays_the_impact_sound_and_moves_a_part_of_the_model(string key, Type kind, float bottom, float top)
    {
        _ = (kind, bottom, top);
        SceneObject obstacle = Place(key, Vector3.Zero);
        m_Host.StepFrames(2);
        // Taken after two frames, so the comparison starts from a settled pose and not from the
        // moment of placing.
        Dictionary<Transform, Matrix4x4> before = Poses(obstacle);

        obstacle.GetComponent<Obstacle>()!.Impacted();
        m_Host.StepFrames(15);

        AudioSource audio = obstacle.GetComponent<AudioSource>()!;
        Assert.Same(obstacle.GetComponent<Obstacle>()!.impactedSound, audio.Clip);
        Assert.False(audio.Loop);
        // One moved part is enough. The root must stay at the origin, as checked next, so the
        // movement has to come from the model beneath it.
        Assert.Contains(before, pair => Moved(pair.Value, pair.Key.LocalToWorld));
        Assert.Equal(Vector3.Zero, obstacle.Transform.Position);
        Assert.DoesNotContain(Log.History, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_patrol_walk_cycle_is_on_the_first_layer_and_is_scaled_to_the_sweep()
    {
        PatrollingObstacle patrol = Place(ObstacleContent.k_Patrol, Vector3.Zero).GetComponent<PatrollingObstacle>()!;
        // Equal limits pin the sweep time to 4 seconds, whatever is chosen between them. They have
        // to be set before Setup.
        patrol.minTime = 4f;
        patrol.maxTime = 4f;
        Animator animator = patrol.animator!;
        float clipLength = animator.GetCurrentClipLength(0);
        Assert.True(clipLength > 0f);
        Assert.True(animator.HasParameter(Animator.StringToHash("SpeedRatio")));
        Assert.True(animator.GetCurrentAnimatorClipInfo(0)[0].Clip.Loop);

        patrol.Setup();
        m_Host.StepFrames(1);
        // Read one frame after Setup, so the difference below covers exactly the 60 frames that
        // follow.
        float start = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        m_Host.StepFrames(60);

        // One pass of the cycle per 4-second sweep: a second of riding plays a quarter of it.
        Assert.Equal(clipLength / 4f, animator.GetFloat("SpeedRatio"), 4);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime - start, 3);
    }

    [Fact]
    public void A_hit_patrol_stops_and_falls_into_its_knocked_over_state()
    {
        PatrollingObstacle patrol = Place(ObstacleContent.k_Patrol, Vector3.Zero).GetComponent<PatrollingObstacle>()!;
        patrol.Setup();
        m_Host.StepFrames(10);
        // Confirms the patrol was moving before the hit; without it the later check could pass on
        // a patrol that never started.
        Assert.True(patrol.isMoving);

        patrol.Impacted();
        m_Host.StepFrames(2);

        Assert.False(patrol.isMoving);
        Assert.True(patrol.animator!.GetCurrentAnimatorStateInfo(0).IsName(PatrolFactory.k_KnockedState));
    }

    /// <summary>
    /// Triggers in firing order and the state expected after the last. The final row skips Run, so
    /// Death has to work straight from idle.
    /// </summary>
    public static TheoryData<string[], string> MissileTriggers() => new()
    {
        { Array.Empty<string>(), MissileFactory.k_IdleState },
        { new[] { "Run" }, MissileFactory.k_FlyingState },
        { new[] { "Run", "Death" }, MissileFactory.k_DestroyedState },
        { new[] { "Death" }, MissileFactory.k_DestroyedState },
    };

    [Theory]
    [MemberData(nameof(MissileTriggers))]
    public void The_missile_idles_flies_on_Run_and_is_destroyed_on_Death_even_before_launch(string[] triggers, string expectedState)
    {
        Animator animator = Place(ObstacleContent.k_Missile, Vector3.Zero).GetComponent<Missile>()!.animator!;
        m_Host.StepFrames(2);
        foreach (string trigger in triggers)
        {
            animator.SetTrigger(trigger);
            // Stepping between triggers lets the Run transition happen before Death is set.
            m_Host.StepFrames(2);
        }

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(expectedState), $"expected {expectedState}");
        Assert.DoesNotContain(Log.History, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Obstacle_models_are_few_draw_calls_with_no_inside_out_faces(string key, Type kind, float bottom, float top)
    {
        _ = (kind, bottom, top);
        List<MeshRenderer> renderers = Load(key).GetComponentsInChildren<MeshRenderer>(includeInactive: true);

        Assert.InRange(renderers.Count, 1, 4);
        foreach (MeshRenderer renderer in renderers)
        {
            Mesh mesh = renderer.Mesh!;
            // An empty mesh would count as having no inside-out faces, so it is rejected first.
            Assert.True(mesh.Indices.Length > 0, renderer.Name);
            Assert.Equal(0, MeshChecks.CountInsideOut(mesh));
        }
    }

    /// <summary>
    /// Loading completes only as the host steps. A request can be done and still have no result,
    /// hence the separate null check, which reports a missing key here and not in the calling test.
    /// </summary>
    private SceneObject Load(string key)
    {
        AssetRequest<SceneObject> request = AssetLoader.LoadAsync<SceneObject>(key);
        Assert.True(m_Host.StepUntil(() => request.IsDone, 10));
        Assert.NotNull(request.Result);
        return request.Result!;
    }

    /// <summary>
    /// Like Load, but returns a live instance that the physics queries and animators can act on.
    /// </summary>
    private SceneObject Place(string key, Vector3 position)
    {
        AssetRequest<SceneObject> request = AssetLoader.InstantiateAsync(key, position, Quaternion.Identity);
        Assert.True(m_Host.StepUntil(() => request.IsDone, 10));
        Assert.NotNull(request.Result);
        return request.Result!;
    }

    /// <summary>
    /// Curve paths are relative to the object that plays the clip; an empty path means that object
    /// itself. A path that finds nothing would leave its curve without a part to move.
    /// </summary>
    private static void AssertPathsResolve(SceneObject owner, IEnumerable<AnimationClip> clips)
    {
        foreach (AnimationClip clip in clips)
        {
            foreach (TransformCurve curve in clip.Curves)
                Assert.True(curve.Path.Length == 0 || owner.Find(curve.Path) is not null, $"{clip.Name} drives {curve.Path}, which {owner.Name} lacks");
        }
    }

    /// <summary>
    /// World matrices of the drawn parts, keyed by transform so that the same part can be read
    /// again later. Matrices are values, so the stored ones do not follow the movement.
    /// </summary>
    private static Dictionary<Transform, Matrix4x4> Poses(SceneObject root)
    {
        var poses = new Dictionary<Transform, Matrix4x4>();
        foreach (MeshRenderer renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            poses[renderer.Transform] = renderer.Transform.LocalToWorld;
        return poses;
    }

    /// <summary>
    /// Compares position and the X and Y axes. Two axes are needed because a turn about one leaves
    /// it unchanged: spinning about Y keeps the second row but moves the first. For an unscaled
    /// part 0.05 is a turn of about 3 degrees.
    /// </summary>
    private static bool Moved(Matrix4x4 a, Matrix4x4 b) =>
        Vector3.Distance(a.Translation, b.Translation) > 0.05f
        || Vector3.Distance(new Vector3(a.M21, a.M22, a.M23), new Vector3(b.M21, b.M22, b.M23)) > 0.05f
        || Vector3.Distance(new Vector3(a.M11, a.M12, a.M13), new Vector3(b.M11, b.M12, b.M13)) > 0.05f;
}
