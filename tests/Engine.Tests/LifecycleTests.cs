/*
 * Pins down when the engine calls a component's lifecycle methods and when a destroyed object
 * really goes. Most tests add Probe components, which write "label:method" entries to the shared
 * Trace, then step the host frame by frame and compare the whole list, so both order and absence
 * are checked. Trace is cleared after the set-up frames where only later calls matter. Adding,
 * enabling and disabling act at once, while starts, updates and destruction wait for a step.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void A_component_wakes_and_enables_when_added_and_starts_before_its_first_update()
    {
        var probe = new SceneObject("A").AddComponent<Probe>();
        Assert.Equal(new[] { "probe:Awake", "probe:OnEnable" }, Trace);

        // Two frames give one Start and two Updates, which shows that Start is not repeated.
        Host.StepFrames(2);
        Assert.Equal(new[] { "probe:Awake", "probe:OnEnable", "probe:Start", "probe:Update", "probe:Update" }, Trace);

        Trace.Clear();
        probe.Enabled = false;
        Host.Step();
        probe.Enabled = true;
        Host.Step();
        // The frame spent disabled adds no Update, and enabling again brings OnEnable without a
        // second Awake or Start.
        Assert.Equal(new[] { "probe:OnDisable", "probe:OnEnable", "probe:Update" }, Trace);
    }

    [Fact]
    public void A_component_on_an_inactive_object_waits_to_wake_until_the_object_is_activated()
    {
        var obj = new SceneObject("A");
        obj.SetActive(false);
        obj.AddComponent<Probe>();
        // A whole frame passes while the object is inactive, to show that stepping alone does not
        // wake the component.
        Host.Step();
        Assert.Empty(Trace);

        obj.SetActive(true);
        Host.Step();
        Assert.Equal(new[] { "probe:Awake", "probe:OnEnable", "probe:Start", "probe:Update" }, Trace);
    }

    [Fact]
    public void The_components_of_a_scene_wake_only_after_its_builder_has_finished()
    {
        string? seenInAwake = null;
        // Registering only stores the builder; it runs inside LoadSceneNow.
        SceneManager.Register("built", _ =>
        {
            var probe = new SceneObject("A").AddComponent<Probe>();
            Trace.Add("added");
            probe.Label = "configured";
            probe.OnUpdate = _ => { };
            // Read inside the builder, before any Awake. That Awake saw the label is shown by the
            // "configured:Awake" entry below.
            seenInAwake = probe.Label;
            Trace.Add("builder done");
        });

        SceneManager.LoadSceneNow("built");

        Assert.Equal(new[] { "added", "builder done", "configured:Awake", "configured:OnEnable" }, Trace);
        Assert.Equal("configured", seenInAwake);
    }

    [Fact]
    public void A_destroyed_object_lives_to_the_end_of_the_frame()
    {
        // Added before the killer, so it updates first and its last Update is in the trace of the
        // frame that destroys it.
        var victim = new SceneObject("Victim").AddComponent<Probe>();
        victim.Label = "victim";
        var killer = new SceneObject("Killer").AddComponent<Probe>();
        killer.Label = "killer";
        Host.Step();
        Trace.Clear();
        bool aliveAfterDestroy = false;
        killer.OnUpdate = _ =>
        {
            SceneObject.Destroy(victim.SceneObject);
            // Read straight after Destroy, in the same update, when the object must still be
            // active and not yet marked destroyed.
            aliveAfterDestroy = !victim.SceneObject.IsDestroyed && victim.SceneObject.ActiveInHierarchy;
        };
        // Marks the drawing in the trace, which places the victim's OnDisable and OnDestroy after
        // it.
        Host.Render = () => Trace.Add("render");

        Host.Step();

        Assert.True(aliveAfterDestroy);
        Assert.True(victim.SceneObject.IsDestroyed);
        Assert.Equal(new[] { "victim:Update", "killer:Update", "render", "victim:OnDisable", "victim:OnDestroy" }, Trace);
        Assert.DoesNotContain(victim.SceneObject, SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroyed_renderers_leave_the_render_list_at_the_end_of_their_frame_though_nothing_draws()
    {
        // The registry is static and may already hold renderers, so the test compares with this
        // count and not with zero.
        int before = Rendering.RenderRegistry.HeldCount;
        for (int frame = 0; frame < 50; frame++)
        {
            // Over 50 frames, 1,000 renderers are made and destroyed; any that stayed behind would
            // raise the count.
            for (int i = 0; i < 20; i++)
                SceneObject.Destroy(new SceneObject("Passing").AddComponent<Rendering.MeshRenderer>().SceneObject);
            Host.Step();
        }

        Assert.Equal(before, Rendering.RenderRegistry.HeldCount);
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_and_only_them()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        var bystander = new SceneObject("Bystander");

        SceneObject.Destroy(parent);
        Host.Step();

        Assert.True(child.IsDestroyed);
        Assert.False(bystander.IsDestroyed);
    }

    /// <summary>
    /// Switched on between frames, the component starts and updates in the first frame and updates
    /// again in the second. Switched on from another component's Start, it has missed that frame's
    /// starts, so Start and its single Update both fall in the second frame.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "waiting:OnEnable", "waiting:Start", "waiting:Update", "waiting:Update" })]
    [InlineData(true, new[] { "waiting:OnEnable", "waiting:Start", "waiting:Update" })]
    public void A_component_switched_off_before_its_first_frame_starts_on_the_frame_after_it_is_switched_on(bool fromAStartAfterIt, string[] expected)
    {
        var waiting = new SceneObject("Waiting").AddComponent<Probe>();
        waiting.Label = "waiting";
        waiting.Enabled = false;
        Host.StepFrames(10);
        // The component woke and was enabled on being added, then disabled; clearing removes those
        // entries, so only what follows the switch is compared.
        Trace.Clear();

        // Switched on by the host between frames, or in the middle of the frame's starts by one that comes after it.
        if (fromAStartAfterIt)
            new SceneObject("Switch").AddComponent<SwitchOnAtStart>().target = waiting;
        else
            waiting.Enabled = true;
        Host.StepFrames(2);
        Assert.Equal(expected, Trace);
    }

    /// <summary>Switches another component on from its own Start.</summary>
    private sealed class SwitchOnAtStart : Component
    {
        public Component? target;

        /// <summary>
        /// Runs in the start phase of the first frame, after the place where the waiting component
        /// would have started.
        /// </summary>
        protected internal override void Start() => target!.Enabled = true;
    }

    [Fact]
    public void A_component_added_during_an_update_wakes_at_once_and_starts_on_the_next_frame()
    {
        var adder = new SceneObject("Adder").AddComponent<Probe>();
        adder.Label = "adder";
        Host.Step();
        Trace.Clear();
        adder.OnUpdate = p =>
        {
            // Unhooks itself first, so that one component is added and not another in each frame.
            p.OnUpdate = null;
            // The label is set after AddComponent has returned, so Awake and OnEnable are traced
            // under the default "probe" and later calls under "late".
            p.SceneObject.AddComponent<Probe>().Label = "late";
        };

        Host.Step();
        Assert.Equal(new[] { "adder:Update", "probe:Awake", "probe:OnEnable" }, Trace);

        Trace.Clear();
        Host.Step();
        // The late component starts before any update of the frame, then updates after the adder,
        // which woke earlier.
        Assert.Equal(new[] { "late:Start", "adder:Update", "late:Update" }, Trace);
    }

    [Fact]
    public void A_failing_update_is_logged_with_its_object_and_the_frame_goes_on()
    {
        var faulty = new SceneObject("Faulty").AddComponent<Probe>();
        faulty.Label = "faulty";
        faulty.OnUpdate = _ => throw new InvalidOperationException("broken wheel");
        var healthy = new SceneObject("Healthy").AddComponent<Probe>();
        healthy.Label = "healthy";

        // The faulty component throws in both frames and updates before the healthy one, so two
        // healthy updates show that neither the frame nor the next is cut short.
        Host.StepFrames(2);

        Assert.Equal(2, Trace.Count(t => t == "healthy:Update"));
        LogEntry error = Log.History.First(e => e.Level == LogLevel.Error);
        Assert.Contains("broken wheel", error.Message, StringComparison.Ordinal);
        // The context is the name of the object, "Faulty", and not the probe's label "faulty".
        Assert.Equal("Faulty", error.Context);
    }
}
