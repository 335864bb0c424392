/*
 * Checks how animation clips fire events and pose objects, through an Animator with its controller
 * and through the simpler SimpleAnimation player. Most tests build a clip, put it on an object
 * that also carries an EventProbe, step the headless host through some game time and then read the
 * probe's calls or the transforms. The constructor starts the engine and empties the log, state
 * the tests share, before any object is made. The later tests cover when names are bound to
 * children and how pooled copies restart.
 */
using System.Numerics;
using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using EngineTime = KelvoChase.Engine.Timing.Time;

namespace KelvoChase.Engine.Tests;

public sealed class AnimationClipTests
{
    private readonly HeadlessHost m_Host;

    public AnimationClipTests()
    {
        KelvoChase.Engine.Hosting.EngineInstance.Start();
        Log.EchoToConsole = false;
        // The warning test searches the whole history, so entries left by earlier tests must go.
        Log.ClearHistory();
        m_Host = new HeadlessHost(1f / 60f);
    }

    /// <summary>
    /// The probe sits on the same object as the animator, where the clip's events look for their
    /// methods. The single state "Only" plays from the start, without a transition.
    /// </summary>
    private static (Animator Animator, EventProbe Probe) AnimatorPlaying(AnimationClip clip)
    {
        var controller = new AnimatorController();
        controller.AddLayer().AddState("Only", clip);
        var obj = new SceneObject("Van");
        EventProbe probe = obj.AddComponent<EventProbe>();
        Animator animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, probe);
    }

    [Fact]
    public void A_looping_clip_fires_its_event_once_per_pass()
    {
        var clip = new AnimationClip("siren", 1f, loop: true).AddEvent(0.5f, nameof(EventProbe.VanGoingBack));
        (_, EventProbe probe) = AnimatorPlaying(clip);

        // Passes begin at 0, 1 and 2 s, so the event falls at 0.5, 1.5 and 2.5 s. The extra tenth
        // of a second keeps rounding of the frame times from losing the third.
        m_Host.StepSeconds(2.6f);

        Assert.Equal(3, probe.Calls.Count);
    }

    [Fact]
    public void Long_frames_that_cross_the_loop_point_fire_every_event_passed()
    {
        var clip = new AnimationClip("pops", 0.25f, loop: true).AddEvent(0.1f, nameof(EventProbe.VanGoingBack));
        (_, EventProbe probe) = AnimatorPlaying(clip);
        // A frame of 0.3 s is longer than the 0.25 s clip, so a step has to wrap. The second step,
        // from 0.3 to 0.6 s, passes two events in different passes, the last at its very end.
        var host = new HeadlessHost(0.3f);

        host.StepFrames(2);

        // Passes reach 0.6 s: events at 0.1, 0.35 and 0.6.
        Assert.Equal(3, probe.Calls.Count);
    }

    [Fact]
    public void A_clip_that_does_not_loop_fires_its_events_once_including_those_at_its_ends()
    {
        var clip = new AnimationClip("start", 0.5f)
            .AddEvent(0f, nameof(EventProbe.PlayerStartedMoving))
            .AddEvent(0.5f, nameof(EventProbe.VanGoingBack));
        (_, EventProbe probe) = AnimatorPlaying(clip);

        // Two seconds are four times the clip's length, so an event that fired again after the end
        // would lengthen the list.
        m_Host.StepSeconds(2f);

        Assert.Equal(new[] { "started", "back" }, probe.Calls);
    }

    [Fact]
    public void Events_stand_still_while_game_time_is_stopped()
    {
        var clip = new AnimationClip("loop", 0.2f, loop: true).AddEvent(0.1f, nameof(EventProbe.VanGoingBack));
        (_, EventProbe probe) = AnimatorPlaying(clip);
        // At normal speed the second stepped below would hold five passes of this clip.
        EngineTime.TimeScale = 0f;

        m_Host.StepSeconds(1f);

        Assert.Empty(probe.Calls);
    }

    [Theory]
    [InlineData("WithString", "str:boom")]
    [InlineData("WithInt", "int:7")]
    [InlineData("WithFloat", "float:0.25")]
    [InlineData("WithEvent", "event:WithEvent")]
    public void An_event_passes_the_parameter_its_method_takes(string function, string expected)
    {
        // The event carries a string, an int and a float together. The parameter type of the named
        // method decides which one it gets, or whether it gets the event itself.
        var clip = new AnimationClip("args", 1f).AddEvent(new AnimationEvent(0.1f, function, "boom", 7, 0.25f));
        (_, EventProbe probe) = AnimatorPlaying(clip);

        m_Host.StepSeconds(0.2f);

        Assert.Equal(new[] { expected }, probe.Calls);
    }

    [Fact]
    public void An_event_without_a_receiver_is_warned_about_once()
    {
        var clip = new AnimationClip("loop", 0.1f, loop: true).AddEvent(0.05f, "NobodyListens");
        AnimatorPlaying(clip);

        // The event comes up five times in this half second, at 0.05, 0.15 and so on to 0.45 s,
        // yet one warning is expected.
        m_Host.StepSeconds(0.5f);

        Assert.Single(Log.History, e => e.Level == LogLevel.Warning && e.Message.Contains("NobodyListens"));
    }

    [Fact]
    public void The_pose_is_applied_to_a_child_by_its_path()
    {
        // Paths are names joined by slashes, starting below the animator's object. The empty path
        // means that object itself, so the scale keys act on the root.
        var clip = new AnimationClip("wave", 1f)
            .AddPositionKey("Body/Arm", 0f, Vector3.Zero)
            .AddPositionKey("Body/Arm", 1f, new Vector3(2f, 4f, 0f))
            .AddRotationKey("Body/Arm", 0f, Quaternion.Identity)
            .AddRotationKey("Body/Arm", 1f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f))
            .AddScaleKey("", 0f, Vector3.One)
            .AddScaleKey("", 1f, new Vector3(3f));
        (Animator animator, _) = AnimatorPlaying(clip);
        // The children are added after the animator has its controller and must bear the names in
        // the clip's path, or the keys would find nothing to move.
        var body = new SceneObject("Body");
        body.Transform.SetParent(animator.Transform, false);
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(body.Transform, false);

        m_Host.StepSeconds(0.5f);

        // The expected pose is worked out from the time the animator reports, so the test does not
        // depend on how the frames add up to half a second. At t = 0.5 the arm would be at (1, 2,
        // 0), turned by a quarter of pi, and the root scaled to 2.
        float t = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        Assert.Equal(new Vector3(2f * t, 4f * t, 0f), arm.Transform.LocalPosition, new VectorTolerance());
        // The W of a unit quaternion is the cosine of half its angle. The clamp matters because
        // rounding can push W just past 1, where Acos returns NaN.
        float angle = 2f * MathF.Acos(Math.Clamp(arm.Transform.LocalRotation.W, -1f, 1f));
        Assert.Equal(MathF.PI / 2f * t, angle, 1e-3f);
        Assert.Equal(new Vector3(1f + 2f * t), animator.Transform.LocalScale, new VectorTolerance());
        // The body is named in the path but has no keys of its own, so it must stay put.
        Assert.Equal(Vector3.Zero, body.Transform.LocalPosition);

        // This goes to 1.5 s, past the end of the clip, which does not loop: the pose stays at the
        // last keys.
        m_Host.StepSeconds(1f);
        Assert.Equal(new Vector3(2f, 4f, 0f), arm.Transform.LocalPosition, new VectorTolerance());
    }

    [Fact]
    public void Clips_made_ready_when_the_animator_wakes_still_find_what_is_there_at_their_first_play()
    {
        // The animator wakes before the arm exists and before the object has the component the
        // wave's event calls; the wave state is entered later, and a rebind follows a new arm.
        var controller = new AnimatorController();
        controller.AddTrigger("Wave");
        AnimatorControllerLayer layer = controller.AddLayer();
        layer.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        // Both keys hold the same position, so the arm must be at (1, 0, 0) at any moment of the
        // clip, and a failure means that the arm was not found.
        AnimatorState wave = layer.AddState("Wave", new AnimationClip("wave", 1f, loop: true)
            .AddPositionKey("Arm", 0f, new Vector3(1f, 0f, 0f))
            .AddPositionKey("Arm", 1f, new Vector3(1f, 0f, 0f))
            .AddEvent(0.1f, nameof(EventProbe.PlayerStartedMoving)));
        layer.AddAnyStateTransition(wave).AddCondition(AnimatorConditionMode.If, "Wave");
        var obj = new SceneObject("Rider");
        Animator animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        // No frame has been stepped yet, so the animator is already set up before the arm and the
        // probe exist.
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
        m_Host.StepSeconds(0.2f);

        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(obj.Transform, false);
        EventProbe probe = obj.AddComponent<EventProbe>();
        animator.SetTrigger("Wave");
        m_Host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(1f, 0f, 0f), arm.Transform.LocalPosition, new VectorTolerance());
        // The wave lasts 1 s and has run for about half of that, so its event at 0.1 s is due
        // once.
        Assert.Equal(["started"], probe.Calls);

        // Both arms have the name the clip looks for, so the old one is destroyed and a step
        // passes before Rebind looks the name up again.
        SceneObject.Destroy(arm);
        var newArm = new SceneObject("Arm");
        newArm.Transform.SetParent(obj.Transform, false);
        m_Host.Step();
        animator.Rebind();
        m_Host.StepSeconds(0.1f);
        Assert.Equal(new Vector3(1f, 0f, 0f), newArm.Transform.LocalPosition, new VectorTolerance());
    }

    /// <summary>Holds "Arm" at (1, 0, 0), or at (1, 5, 0) once "Up" is set.</summary>
    private static AnimatorController ArmController()
    {
        var controller = new AnimatorController();
        controller.AddBool("Up");
        AnimatorControllerLayer layer = controller.AddLayer();
        AnimatorState rest = layer.AddState("Idle", new AnimationClip("idle", 1f, loop: true)
            .AddPositionKey("Arm", 0f, new Vector3(1f, 0f, 0f)).AddPositionKey("Arm", 1f, new Vector3(1f, 0f, 0f)));
        AnimatorState up = layer.AddState("Raised", new AnimationClip("raised", 1f, loop: true)
            .AddPositionKey("Arm", 0f, new Vector3(1f, 5f, 0f)).AddPositionKey("Arm", 1f, new Vector3(1f, 5f, 0f)));
        // There is no transition back from Raised. A copy found in Idle after it was raised must
        // therefore have been started afresh, not just had its bool cleared.
        rest.AddTransition(up).AddCondition(AnimatorConditionMode.If, "Up");
        return controller;
    }

    /// <summary>
    /// Both the root and its arm are made as templates, and the arm is attached before the animator
    /// is added. The controller comes from the caller, so that several templates can share one.
    /// </summary>
    private static SceneObject ArmTemplate(string name, AnimatorController controller)
    {
        SceneObject template = SceneObject.CreateTemplate(name);
        SceneObject.CreateTemplate("Arm").Transform.SetParent(template.Transform, false);
        template.AddComponent<Animator>().Controller = controller;
        return template;
    }

    /// <summary>
    /// Looks below the given copy, so the result is that copy's own arm. A copy without one fails
    /// here.
    /// </summary>
    private static Vector3 ArmOf(SceneObject copy) => copy.Transform.Find("Arm")!.LocalPosition;

    [Fact]
    public void A_pooled_copy_starts_its_animator_afresh_and_poses_its_own_arm_whichever_copy_had_the_runtime_before()
    {
        // Two kinds of robot share one controller, so a runtime one gives back goes to the other.
        AnimatorController controller = ArmController();
        var lefts = new InstancePool(ArmTemplate("Left", controller));
        var rights = new InstancePool(ArmTemplate("Right", controller));
        lefts.Warm(1);
        rights.Warm(1);

        SceneObject left = lefts.Take();
        m_Host.Step();
        // Leaves both a set bool and a raised arm behind, the state that must not leak into the
        // next copy taken.
        left.GetComponent<Animator>()!.SetBool("Up", true);
        m_Host.StepSeconds(0.2f);
        Assert.Equal(new Vector3(1f, 5f, 0f), ArmOf(left), new VectorTolerance());
        SceneObject.Destroy(left);
        m_Host.Step();

        // The right robot is taken first, so the runtime given back by the left one is there for
        // it to receive. The left pool's next copy then has to manage with another.
        SceneObject right = rights.Take();
        SceneObject leftAgain = lefts.Take();
        m_Host.StepSeconds(0.2f);
        foreach (SceneObject robot in new[] { right, leftAgain })
        {
            Animator animator = robot.GetComponent<Animator>()!;
            // The parameter, the state and the pose are checked one by one, as each could be left
            // over from the earlier use.
            Assert.False(animator.GetBool("Up"));
            Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
            Assert.Equal(new Vector3(1f, 0f, 0f), ArmOf(robot), new VectorTolerance());
        }

        // Raising one moves its own arm alone.
        right.GetComponent<Animator>()!.SetBool("Up", true);
        m_Host.StepSeconds(0.2f);
        Assert.Equal(new Vector3(1f, 5f, 0f), ArmOf(right), new VectorTolerance());
        Assert.Equal(new Vector3(1f, 0f, 0f), ArmOf(leftAgain), new VectorTolerance());
    }

    [Fact]
    public void A_simple_player_plays_its_default_clip_when_enabled_and_stops_at_the_end_of_a_clip_that_does_not_loop()
    {
        var obj = new SceneObject("Barrier");
        // The object stays inactive while the clips are added, so that enabling it finds the list
        // filled. The first clip added, "fall", is the one that starts.
        obj.SetActive(false);
        var player = obj.AddComponent<SimpleAnimation>();
        player.Clips.Add(new AnimationClip("fall", 0.5f).AddPositionKey("", 0f, Vector3.Zero).AddPositionKey("", 0.5f, new Vector3(0f, -1f, 0f)));
        player.Clips.Add(new AnimationClip("wobble", 0.3f, loop: true));

        obj.SetActive(true);
        Assert.True(player.IsPlaying);
        Assert.Equal("fall", player.CurrentClip!.Name);

        // The clip ends at 0.5 s, so at 0.6 s the player has stopped by itself and the object
        // rests exactly on the last key.
        m_Host.StepSeconds(0.6f);
        Assert.False(player.IsPlaying);
        Assert.Equal(new Vector3(0f, -1f, 0f), obj.Transform.LocalPosition);

        Assert.True(player.Play("wobble"));
        // One second is more than three passes of the 0.3 s clip, so a player that did not loop
        // would have stopped.
        m_Host.StepSeconds(1f);
        Assert.True(player.IsPlaying);
        player.Stop();
        Assert.False(player.IsPlaying);
        // An unknown name is answered with false and not with an exception.
        Assert.False(player.Play("missing"));
    }

    private sealed class VectorTolerance : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Distances below a thousandth count as equal, to allow for rounding in sampled poses.
        /// </summary>
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;

        /// <summary>
        /// Vectors that count as equal must have equal hashes, and nearby values would hash
        /// differently, so all of them share one.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}

/// <summary>
/// Records the events that clips send to its object. The animator finds these methods by the name
/// stored in the event, so a renamed method no longer receives its events, and the names given as
/// plain strings in the tests would not follow the change.
/// </summary>
public sealed class EventProbe : Component
{
    /// <summary>
    /// Keeps the calls in the order they arrived, which the test of a clip's two ends relies on.
    /// </summary>
    public List<string> Calls { get; } = new();

    public void VanGoingBack() => Calls.Add("back");

    public void PlayerStartedMoving() => Calls.Add("started");

    /// <summary>
    /// This and the methods below are private and have no direct caller: the clip events reach them
    /// by name.
    /// </summary>
    private void WithString(string value) => Calls.Add("str:" + value);

    private void WithInt(int value) => Calls.Add("int:" + value);

    /// <summary>
    /// The invariant culture keeps the decimal point, so 0.25 is not recorded as "0,25" on some
    /// machines.
    /// </summary>
    private void WithFloat(float value) => Calls.Add("float:" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void WithEvent(AnimationEvent e) => Calls.Add("event:" + e.FunctionName);
}
