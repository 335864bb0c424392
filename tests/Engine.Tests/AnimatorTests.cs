/*
 * Checks how an Animator walks the state graph of an AnimatorController, from bool, trigger,
 * number and exit-time transitions to callbacks, clip lengths, copies and logging. A typical test
 * builds a controller, attaches it through MakeAnimator, sets parameters, advances simulated
 * frames with the headless host and then reads the current state by name. Parameters take effect
 * on transitions when a frame is stepped, whereas Play shows at once. The engine and its log are
 * static, so the constructor starts the one and empties the other before a test body runs.
 */
using System.Numerics;
using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Tests;

public sealed class AnimatorTests
{
    /// <summary>
    /// Advances by 1/60 s a step, so 0.4 s of clip is about 24 frames. Tests that wait for a clip
    /// to end step a little past it rather than exactly to it.
    /// </summary>
    private readonly HeadlessHost m_Host;

    public AnimatorTests()
    {
        KelvoChase.Engine.Hosting.EngineInstance.Start();
        Log.EchoToConsole = false;
        // The history is static, and some tests count the messages in it with Assert.Single, so
        // entries left by an earlier test would break those counts.
        Log.ClearHistory();
        m_Host = new HeadlessHost(1f / 60f);
    }

    /// <summary>The rider's shape in small: idle, run on "Moving", hit from any state on "Hit", back to run when the hit clip ends.</summary>
    private static (AnimatorController Controller, AnimatorControllerLayer Layer) RiderController()
    {
        var controller = new AnimatorController("Rider");
        controller.AddBool("Moving");
        controller.AddTrigger("Hit");
        controller.AddFloat("JumpSpeed", 1f);
        AnimatorControllerLayer layer = controller.AddLayer();
        // The first state added is where the layer starts: tests that never call Play find the
        // animator in Idle.
        AnimatorState idle = layer.AddState("Idle", new AnimationClip("idle", 2f, loop: true));
        AnimatorState run = layer.AddState("Run", new AnimationClip("run", 0.5f, loop: true));
        AnimatorState hit = layer.AddState("Hit", new AnimationClip("hit", 0.4f));
        idle.AddTransition(run).AddCondition(AnimatorConditionMode.If, "Moving");
        run.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, "Moving");
        layer.AddAnyStateTransition(hit).AddCondition(AnimatorConditionMode.If, "Hit");
        // No condition is attached, so the clip's end alone triggers this: a fraction of 1 on a
        // 0.4 s clip that does not loop means leaving after 0.4 s.
        hit.AddTransition(run).WithExitTime(1f);
        return (controller, layer);
    }

    private static Animator MakeAnimator(AnimatorController controller, string name = "Rider")
    {
        var animator = new SceneObject(name).AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    private static string StateOf(Animator animator, int layer = 0) => animator.GetCurrentAnimatorStateInfo(layer).Name;

    [Fact]
    public void A_bool_condition_moves_between_states_both_ways()
    {
        Animator animator = MakeAnimator(RiderController().Controller);
        m_Host.Step();
        Assert.Equal("Idle", StateOf(animator));

        animator.SetBool("Moving", true);
        m_Host.Step();
        Assert.Equal("Run", StateOf(animator));

        // The hash overload must reach the same parameter as the name did above; if it did not,
        // Moving would stay true and the state would remain Run.
        animator.SetBool(Animator.StringToHash("Moving"), false);
        m_Host.Step();
        Assert.Equal("Idle", StateOf(animator));
    }

    [Fact]
    public void A_trigger_is_consumed_once_by_the_transition_that_uses_it()
    {
        Animator animator = MakeAnimator(RiderController().Controller);
        animator.SetBool("Moving", true);
        // Lets the animator settle in Run first, so that Hit is entered from there through the
        // any-state transition.
        m_Host.StepFrames(2);

        animator.SetTrigger("Hit");
        m_Host.Step();
        Assert.Equal("Hit", StateOf(animator));
        // GetBool also reads a trigger, and here shows whether it is still pending. It must
        // already be false in the frame that entered Hit, or the any-state transition could fire
        // again.
        Assert.False(animator.GetBool("Hit"));

        // 0.45 s outlasts the 0.4 s hit clip, so the exit-time transition has led back to Run. The
        // further half second below shows that the used trigger does not pull the animator into
        // Hit again.
        m_Host.StepSeconds(0.45f);
        Assert.Equal("Run", StateOf(animator));
        m_Host.StepSeconds(0.5f);
        Assert.Equal("Run", StateOf(animator));
    }

    [Fact]
    public void A_trigger_that_no_transition_uses_stays_set_until_reset()
    {
        Animator animator = MakeAnimator(RiderController().Controller);
        // The trigger is raised and withdrawn before any frame runs, so the any-state transition
        // never sees it and the animator is still idle three frames later.
        animator.SetTrigger("Hit");
        animator.ResetTrigger("Hit");
        m_Host.StepFrames(3);

        Assert.Equal("Idle", StateOf(animator));
        Assert.False(animator.GetBool("Hit"));
    }

    [Fact]
    public void An_exit_time_transition_waits_for_that_fraction_of_the_clip()
    {
        var controller = new AnimatorController();
        AnimatorControllerLayer layer = controller.AddLayer();
        AnimatorState start = layer.AddState("Start", new AnimationClip("start", 1f));
        AnimatorState run = layer.AddState("runStart", new AnimationClip("run", 1f, loop: true));
        start.AddTransition(run).WithExitTime(0.5f);
        Animator animator = MakeAnimator(controller);

        // The clip lasts 1 s, so 0.45 s leaves the state at 0.45, short of the 0.5 exit time;
        // another 0.1 s brings it to 0.55 and the transition fires.
        m_Host.StepSeconds(0.45f);
        Assert.Equal("Start", StateOf(animator));
        m_Host.StepSeconds(0.1f);
        Assert.Equal("runStart", StateOf(animator));
    }

    /// <summary>
    /// Greater and Less are strict, which the equal pairs pin down: 0.5 against 0.5 and 2 against 2
    /// do not move. Thresholds are floats even for Int parameters, so the int value is compared
    /// with, for example, 2f.
    /// </summary>
    [Theory]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.6f, 0.5f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.4f, 0.5f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 3f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 3f, 2f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Less, 2f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 1f, 2f, true)]
    public void Number_conditions_compare_the_parameter_with_the_threshold(AnimatorControllerParameterType type, AnimatorConditionMode mode, float value, float threshold, bool moves)
    {
        var controller = new AnimatorController();
        controller.AddParameter("Variant", type);
        AnimatorControllerLayer layer = controller.AddLayer();
        // Neither state has a clip, so the condition alone decides whether the animator moves.
        AnimatorState from = layer.AddState("From");
        AnimatorState to = layer.AddState("To");
        from.AddTransition(to).AddCondition(mode, "Variant", threshold);
        Animator animator = MakeAnimator(controller);

        // The setter has to match the declared type, because a mistyped write is warned about and
        // leaves the parameter unchanged.
        if (type == AnimatorControllerParameterType.Int)
            animator.SetInteger("Variant", (int)value);
        else
            animator.SetFloat("Variant", value);
        m_Host.Step();

        Assert.Equal(moves ? "To" : "From", StateOf(animator));
    }

    [Fact]
    public void Play_restarts_a_state_and_an_unknown_state_is_logged_once_and_ignored()
    {
        (AnimatorController controller, _) = RiderController();
        Animator animator = MakeAnimator(controller);
        animator.Play("Idle");
        m_Host.StepSeconds(1f);
        // One second of the 2 s idle clip is a normalized time of 0.5; the margin of 0.05 is 0.1
        // s, or six frames.
        Assert.InRange(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.45f, 0.55f);

        // No frame is stepped between this call and the check, so Play must rewind immediately,
        // even when the state asked for is already the current one.
        animator.Play("Idle");
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        animator.Play("Nowhere");
        animator.Play("Nowhere");
        Assert.Equal("Idle", StateOf(animator));
        Assert.Single(Log.History, e => e.Message.Contains("Nowhere"));
    }

    [Fact]
    public void Behaviours_hear_their_state_entered_and_left_with_its_layer()
    {
        (AnimatorController controller, AnimatorControllerLayer layer) = RiderController();
        // The probe is attached to the controller's state before an animator exists, and the
        // checks read this very instance, so the animator must call the behaviour held by the
        // state and not a copy of it.
        var probe = layer.FindState("Hit")!.AddBehaviour<ProbeBehaviour>();
        Animator animator = MakeAnimator(controller);
        animator.SetBool("Moving", true);
        m_Host.Step();

        animator.SetTrigger("Hit");
        m_Host.Step();
        Assert.Equal(new[] { "enter Hit 0" }, probe.Calls);

        // Half a second runs past the 0.4 s hit clip and back into Run. Exactly one exit is
        // expected, and the move into Run adds nothing, since Run has no probe.
        m_Host.StepSeconds(0.5f);
        Assert.Equal(new[] { "enter Hit 0", "exit Hit 0" }, probe.Calls);
        Assert.Same(animator, probe.LastAnimator);
    }

    [Fact]
    public void A_behaviour_may_set_parameters_when_its_state_is_entered()
    {
        var controller = new AnimatorController();
        controller.AddInt("RandomIdle");
        AnimatorControllerLayer layer = controller.AddLayer();
        // Idle is the starting state, so this relies on the enter callback also running for a
        // state that no transition led to.
        layer.AddState("Idle").AddBehaviour(new SetIntBehaviour("RandomIdle", 2));
        Animator animator = MakeAnimator(controller);

        m_Host.Step();

        Assert.Equal(2, animator.GetInteger("RandomIdle"));
    }

    [Fact]
    public void The_clip_length_of_each_layer_is_reported()
    {
        (AnimatorController controller, AnimatorControllerLayer _) = RiderController();
        AnimatorControllerLayer upper = controller.AddLayer("Upper");
        upper.AddState("Wave", new AnimationClip("wave", 1.25f));
        Animator animator = MakeAnimator(controller);

        // Read before the first step: the starting state's clip must already be known by then.
        Assert.Equal(2f, animator.GetCurrentClipLength(0));
        m_Host.Step();
        Assert.Equal(1.25f, animator.GetCurrentClipLength(1));
        Assert.Equal("wave", Assert.Single(animator.GetCurrentAnimatorClipInfo(1)).Clip.Name);

        animator.Play("Run");
        Assert.Equal(0.5f, animator.GetCurrentClipLength(0));
        // The controller has layers 0 and 1, so 5 is out of range and reads as zero length instead
        // of throwing.
        Assert.Equal(0f, animator.GetCurrentClipLength(5));
    }

    [Fact]
    public void A_speed_parameter_scales_how_fast_the_state_plays()
    {
        (AnimatorController controller, AnimatorControllerLayer layer) = RiderController();
        layer.FindState("Run")!.SpeedParameter = "JumpSpeed";
        Animator animator = MakeAnimator(controller);
        // Without this, Run's own transition on Moving being false would take the animator back to
        // Idle during the steps.
        animator.SetBool("Moving", true);
        animator.Play("Run");
        animator.SetFloat("JumpSpeed", 2f);

        // At double speed 0.125 s plays 0.25 s of the 0.5 s clip, a normalized time of 0.5. At
        // normal speed it would be about 0.25, well outside the accepted range.
        m_Host.StepSeconds(0.125f);

        Assert.InRange(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.45f, 0.55f);
    }

    [Fact]
    public void Unknown_and_mistyped_parameters_are_warned_about_once_and_read_as_defaults()
    {
        Animator animator = MakeAnimator(RiderController().Controller);

        animator.SetBool("Dead", true);
        animator.SetBool("Dead", true);
        // Moving is declared as a Bool, so this write is refused with a warning and the parameter
        // keeps its false value. The repeated writes to the undeclared Dead above share a single
        // warning.
        animator.SetFloat("Moving", 1f);

        Assert.False(animator.GetBool("Dead"));
        Assert.False(animator.GetBool("Moving"));
        Assert.Single(Log.History, e => e.Message.Contains("Dead"));
        Assert.Single(Log.History, e => e.Message.Contains("Moving is a Bool"));
    }

    [Fact]
    public void A_copy_of_an_animator_keeps_its_own_parameters_and_state()
    {
        Animator original = MakeAnimator(RiderController().Controller);
        original.SetBool("Moving", true);
        m_Host.Step();

        // Copied while the original is in Run with Moving true. Everything after this changes the
        // copy alone, so shared parameters or state would drag the original to Idle as well.
        Animator copy = SceneObject.Instantiate(original);
        m_Host.Step();
        copy.SetBool("Moving", false);
        copy.Play("Idle");
        m_Host.Step();

        Assert.Equal("Run", StateOf(original));
        Assert.True(original.GetBool("Moving"));
        Assert.Equal("Idle", StateOf(copy));
    }

    [Fact]
    public void Parameters_set_by_a_sibling_before_the_animator_wakes_are_kept()
    {
        var obj = new SceneObject("Rider");
        // Inactive while it is put together, because EarlySetter's Awake looks up an Animator that
        // is added after it. Activation then wakes both, and the value set by the sibling must
        // survive the animator's own waking.
        obj.SetActive(false);
        obj.AddComponent<EarlySetter>();
        obj.AddComponent<Animator>().Controller = RiderController().Controller;

        obj.SetActive(true);
        m_Host.Step();

        Assert.Equal("Run", StateOf(obj.GetComponent<Animator>()!));
    }

    [Theory]
    [InlineData("", 2166136261u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    public void StringToHash_is_32_bit_FNV_1a_of_the_UTF8_bytes(string text, uint expected)
    {
        // The cast keeps the same 32 bits, so values above int.MaxValue, such as 0xE40C292C, are
        // expected as negative ints.
        Assert.Equal(unchecked((int)expected), Animator.StringToHash(text));
    }

    private sealed class EarlySetter : Component
    {
        protected internal override void Awake() => GetComponent<Animator>()!.SetBool("Moving", true);
    }

    /// <summary>
    /// Records callbacks as text in the order they arrive, so one comparison covers the kind of
    /// call, the state name, the layer index and the number of calls.
    /// </summary>
    private sealed class ProbeBehaviour : StateMachineBehaviour
    {
        public List<string> Calls { get; } = new();

        public Animator? LastAnimator { get; private set; }

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            LastAnimator = animator;
            Calls.Add($"enter {stateInfo.Name} {layerIndex}");
        }

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            Calls.Add($"exit {stateInfo.Name} {layerIndex}");
    }

    /// <summary>
    /// Writes a parameter from inside the enter callback, that is, while the animator is still in
    /// the middle of entering the state.
    /// </summary>
    private sealed class SetIntBehaviour(string parameter, int value) : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            animator.SetInteger(parameter, value);
    }
}
