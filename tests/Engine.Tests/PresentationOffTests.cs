/*
 * Runs the same small scenes with EngineInstance.Current.Presents on and off and compares what
 * each leaves behind. The constructor starts an engine of its own with a headless host at 60
 * frames per second, and every test sets Presents before it builds its objects. It then steps the
 * host to chosen times, placed clearly before or after an event or a clip's end so that frame
 * rounding does not matter. Results that must not differ are asserted plainly, and those that may
 * are chosen by the presents flag.
 */
using System.Numerics;
using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Particles;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Tests;

/// <summary>
/// An engine that presents nothing leaves out what only shows (poses, particles, presentation-only
/// updates) and keeps everything a game's rules can read: animation states, events and clip
/// times, sounds starting and ending, ordinary updates. Each case runs both ways and must agree
/// on all that the rules can see.
/// </summary>
public sealed class PresentationOffTests
{
    private readonly HeadlessHost m_Host;

    public PresentationOffTests()
    {
        // This is only a starting value; each theory sets Presents on the current engine for its
        // own case.
        EngineInstance.Start().Presents = true;
        Log.EchoToConsole = false;
        m_Host = new HeadlessHost(1f / 60f);
    }

    /// <summary>
    /// Differs from the rest position of zero, so a single comparison tells whether a pose was
    /// applied.
    /// </summary>
    private static readonly Vector3 s_Raised = new(0f, 2f, 0f);

    /// <summary>"Jump" moves the child "Body" up, calls the receiver at 0.1 s and hands back to "Run" at its end.</summary>
    private static Animator Rider()
    {
        var controller = new AnimatorController("Rider");
        controller.AddTrigger("Jump");
        AnimatorControllerLayer layer = controller.AddLayer();
        AnimatorState run = layer.AddState("Run", new AnimationClip("run", 0.5f, loop: true));
        // Both keys hold the same position, so the body is raised at any time within the clip and
        // the tests need not work out an in-between value.
        var jumpClip = new AnimationClip("jump", 0.3f)
            .AddPositionKey("Body", 0f, s_Raised)
            .AddPositionKey("Body", 0.3f, s_Raised)
            .AddEvent(0.1f, nameof(EventProbe.VanGoingBack));
        AnimatorState jump = layer.AddState("Jump", jumpClip);
        layer.AddAnyStateTransition(jump).AddCondition(AnimatorConditionMode.If, "Jump");
        // The exit time is a share of the clip, so 1 means its end, here after 0.3 seconds.
        jump.AddTransition(run).WithExitTime(1f);

        var root = new SceneObject("Rider");
        // The child's name has to match the "Body" of the position keys, which is how the clip
        // finds what to move.
        new SceneObject("Body").Transform.SetParent(root.Transform, worldPositionStays: false);
        root.AddComponent<EventProbe>();
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Animations_change_state_and_fire_events_either_way_and_pose_only_when_presented(bool presents)
    {
        EngineInstance.Current.Presents = presents;
        Animator animator = Rider();
        Transform body = animator.SceneObject.Find("Body")!.Transform;
        // Lets the animator enter Run before the trigger is set, so that the jump is a real change
        // of state.
        m_Host.Step();

        animator.SetTrigger("Jump");
        // 0.15 seconds lies after the event at 0.1 and before the clip's end at 0.3, so the state
        // is still Jump and the event has fired once.
        m_Host.StepSeconds(0.15f);
        Assert.Equal("Jump", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(new[] { "back" }, animator.GetComponent<EventProbe>()!.Calls);
        Assert.Equal(presents ? s_Raised : Vector3.Zero, body.LocalPosition);

        // The total of 0.4 seconds is past the clip's end, so the rider must be back in Run with
        // or without poses.
        m_Host.StepSeconds(0.25f);
        Assert.Equal("Run", animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clip_player_plays_its_clip_to_the_end_either_way_and_poses_only_when_presented(bool presents)
    {
        EngineInstance.Current.Presents = presents;
        var root = new SceneObject("Barrier");
        SceneObject bar = new("Bar");
        bar.Transform.SetParent(root.Transform, worldPositionStays: false);
        SimpleAnimation player = root.AddComponent<SimpleAnimation>();
        // Keeps the clip from starting by itself during the first step, so its time counts from
        // the Play call below.
        player.PlayAutomatically = false;
        player.Clips.Add(new AnimationClip("knock", 0.2f).AddPositionKey("Bar", 0f, s_Raised).AddPositionKey("Bar", 0.2f, s_Raised));
        m_Host.Step();

        player.Play();
        // No step lies between Play and this check: the first pose must be applied by Play itself.
        Assert.Equal(presents ? s_Raised : Vector3.Zero, bar.Transform.LocalPosition);
        m_Host.StepSeconds(0.1f);
        Assert.True(player.IsPlaying);
        // At 0.25 seconds in all, the clip of 0.2 is over. The pose it ended on must stay, since
        // the bar is not put back.
        m_Host.StepSeconds(0.15f);
        Assert.False(player.IsPlaying);
        Assert.Equal(presents ? s_Raised : Vector3.Zero, bar.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sounds_start_and_end_on_time_either_way(bool presents)
    {
        EngineInstance.Current.Presents = presents;
        AudioSource source = AudioSourceTests.MakeSource(AudioSynth.Constant("beep", 0.5f, 0.5f));
        source.Play();
        // The sound lasts 0.5 seconds: it must still play at 0.4 and have ended at 0.55.
        m_Host.StepSeconds(0.4f);
        Assert.True(source.IsPlaying);
        m_Host.StepSeconds(0.15f);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Presentation_only_updates_and_particles_run_only_when_presented(bool presents)
    {
        EngineInstance.Current.Presents = presents;
        var lamp = new SceneObject("Lamp").AddComponent<Blinker>();
        var probe = new SceneObject("Rule").AddComponent<Probe>();
        var smoke = new SceneObject("Smoke").AddComponent<ParticleSystem>();
        // Ten frames at 100 particles a second come to about 16, and a lifetime of 5 seconds keeps
        // them all alive until they are counted.
        smoke.EmissionRate = 100f;
        smoke.StartLifetime = 5f;
        m_Host.StepFrames(10);

        Assert.Equal(presents ? 10 : 0, lamp.Updates);
        Assert.Equal(10, Probe.Trace.Count(line => line == "probe:Update"));
        Assert.Equal(presents, smoke.ParticleCount > 0);
        // Start must run in both cases; only the updates of such a component are left out.
        Assert.Equal(1, lamp.Starts);
        Assert.NotNull(probe);
    }

    /// <summary>
    /// The attribute is what sets this component apart from Probe, whose Update must run in both
    /// cases.
    /// </summary>
    [PresentationOnly]
    private sealed class Blinker : Component
    {
        public int Updates;
        public int Starts;

        protected internal override void Start() => Starts++;

        protected internal override void Update() => Updates++;
    }
}
