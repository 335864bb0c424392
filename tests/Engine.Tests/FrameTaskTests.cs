/*
 * Drives frame tasks through a headless host and compares the order of the steps they record. The
 * constructor builds a parent, an owner below it and a task component on the owner, so a test can
 * stop tasks at any of these levels. The routines write to _steps, or to the probe trace where the
 * order within a frame matters. A task's first step runs inside the call that starts it, so each
 * expected list begins with an entry made before any frame was stepped.
 */
using System.Collections;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Engine.Tests;

public sealed class FrameTaskTests : EngineTest
{
    private readonly List<string> _steps = new();
    private readonly SceneObject _parent;
    private readonly SceneObject _owner;
    private readonly TaskOwner _component;

    public FrameTaskTests()
    {
        _parent = new SceneObject("Parent");
        _owner = new SceneObject("Owner");
        _owner.Transform.SetParent(_parent.Transform);
        _component = _owner.AddComponent<TaskOwner>();
    }

    /// <summary>
    /// With frames = 2 it records name0 on starting, name1 a frame later and name-end on the frame
    /// after that: one resume more than the count.
    /// </summary>
    private IEnumerator Counting(string name, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _steps.Add($"{name}{i}");
            yield return null;
        }

        _steps.Add($"{name}-end");
    }

    /// <summary>Counting as a routine written in steps: one step a frame, then the end.</summary>
    private sealed class CountingSteps : StepRoutine<CountingSteps>
    {
        public List<string> Steps = null!;
        public int Frames;

        /// <summary>
        /// The base class passes in the step to run; Yield names the one to run after the wait, and
        /// End finishes the routine. With Frames = 2, steps 0 and 1 record s0 and s1, and step 2
        /// records s-end.
        /// </summary>
        protected override bool Run(int step)
        {
            if (step < Frames)
            {
                Steps.Add($"s{step}");
                return Yield(null, step + 1);
            }

            Steps.Add("s-end");
            return End();
        }
    }

    [Fact]
    public void A_routine_in_steps_runs_as_one_with_yield_and_goes_back_once_to_its_spares_however_it_ends()
    {
        var spares = new Stack<CountingSteps>();
        CountingSteps Take()
        {
            // A routine from the spares may have run before, so its fields are set on every take,
            // and before it is started, since the start already runs step 0.
            CountingSteps routine = CountingSteps.Take(spares);
            routine.Steps = _steps;
            routine.Frames = 2;
            return routine;
        }

        CountingSteps first = Take();
        _component.StartRecycledTask(first);
        _component.StartTask(Counting("y", 2));
        Host.StepFrames(3);
        // Within a frame tasks run in the order they were started, so the two kinds of routine
        // alternate all the way to their ends.
        Assert.Equal(new[] { "s0", "y0", "s1", "y1", "s-end", "y-end" }, _steps);
        Assert.Same(first, Assert.Single(spares));

        // Taken again it starts from its first step; stopped part way it is given back once.
        _steps.Clear();
        CountingSteps again = Take();
        Assert.Same(first, again);
        FrameTask task = _component.StartRecycledTask(again);
        task.Stop();
        // The routine is given back twice more after the stop, yet must lie in the spares once: a
        // second entry would let two tasks take the same object.
        again.GiveBack();
        again.GiveBack();
        Assert.Equal(new[] { "s0" }, _steps);
        Assert.Same(again, Assert.Single(spares));

        // Reserve fills up to the number given rather than adding it: one spare is there already,
        // so two are made.
        StepRoutine<CountingSteps>.Reserve(spares, 3);
        Assert.Equal(3, spares.Count);
        Assert.Equal(3, spares.Distinct().Count());
    }

    [Fact]
    public void The_first_step_runs_before_StartTask_returns_and_the_next_one_a_frame_later()
    {
        FrameTask task = _component.StartTask(Counting("a", 2));

        Assert.Equal(new[] { "a0" }, _steps);
        Host.Step();
        Assert.Equal(new[] { "a0", "a1" }, _steps);
        Host.Step();
        Assert.Equal(new[] { "a0", "a1", "a-end" }, _steps);
        Assert.True(task.IsDone);
        Assert.Equal(0, Runtime.FrameTaskCount);
    }

    /// <summary>
    /// Each name picks a case of the switch below; the word "destroyed" in a name also decides how
    /// many steps are expected.
    /// </summary>
    public static TheoryData<string> Stoppers => new() { "handle", "owner inactive", "ancestor inactive", "owner destroyed", "component destroyed" };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_task_stops_for_good_when(string stopper)
    {
        FrameTask task = _component.StartTask(Counting("a", 100));
        Host.Step();

        switch (stopper)
        {
            case "handle":
                task.Stop();
                break;
            case "owner inactive":
                _owner.SetActive(false);
                break;
            case "ancestor inactive":
                _parent.SetActive(false);
                break;
            case "owner destroyed":
                SceneObject.Destroy(_owner);
                break;
            case "component destroyed":
                SceneObject.Destroy(_component);
                break;
        }

        Host.StepFrames(3);
        // Switching everything back on and stepping further shows that a stopped task is not
        // merely paused.
        _parent.SetActive(true);
        _owner.SetActive(true);
        Host.StepFrames(3);

        Assert.True(task.IsDone);
        // Stop and SetActive(false) end the task at once, after a0 and a1. A destroyed object or
        // component still lasts through the next frame's tasks, so a2 is recorded before the task
        // ends.
        Assert.Equal(stopper.Contains("destroyed", StringComparison.Ordinal) ? new[] { "a0", "a1", "a2" } : new[] { "a0", "a1" }, _steps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_that_stops_its_own_task_ends_cleanly(bool onItsLastStep)
    {
        // A countdown that ends its state stops itself from inside its own step.
        FrameTask? self = null;
        IEnumerator StopsItself()
        {
            // The first step runs inside StartTask, before self is assigned, so the routine has to
            // wait a frame before it can use its own handle.
            yield return null;
            _steps.Add("stopping");
            self!.Stop();
            // Stopping does not break off the step that is running. The routine either ends in
            // that same step or yields once more, and after that yield it must not be resumed.
            if (onItsLastStep)
                yield break;
            yield return null;
            _steps.Add("ran on");
        }

        self = _component.StartTask(StopsItself());
        Host.StepFrames(3);

        Assert.True(self.IsDone);
        Assert.Equal(new[] { "stopping" }, _steps);
        // Both the engine's count and the component's must come back to exactly zero, though the
        // task ends by its stop and by its own return.
        Assert.Equal(0, Runtime.FrameTaskCount);
        Assert.Equal(0, _component.RunningTasks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_task_of_a_switched_off_component_runs_on_but_stops_with_its_object(bool destroy)
    {
        // Switching the component off leaves its tasks alone; losing the object must still stop them.
        FrameTask task = _component.StartTask(Counting("a", 100));
        _component.Enabled = false;
        Host.Step();
        Assert.Equal(new[] { "a0", "a1" }, _steps);

        if (destroy)
            SceneObject.Destroy(_owner);
        else
            _owner.SetActive(false);
        Host.StepFrames(3);

        Assert.True(task.IsDone);
        // Destroying lets one more step through (a0, a1, a2); switching the object off does not
        // (a0, a1).
        Assert.Equal(destroy ? 3 : 2, _steps.Count);
    }

    [Fact]
    public void A_task_refused_on_an_inactive_object_does_not_spoil_the_stopping_of_later_tasks()
    {
        _owner.SetActive(false);
        // The caller still gets a handle, already done, and the routine is not even begun: the
        // final list holds no x0.
        FrameTask refused = _component.StartTask(Counting("x", 5));
        Assert.True(refused.IsDone);
        Assert.True(Log.Contains(LogLevel.Warning, "inactive"));

        _owner.SetActive(true);
        FrameTask task = _component.StartTask(Counting("a", 100));
        // The refused start must leave nothing behind that would keep this switch-off from
        // reaching the later task.
        _owner.SetActive(false);
        Host.StepFrames(2);

        Assert.True(task.IsDone);
        Assert.Equal(new[] { "a0" }, _steps);
    }

    private IEnumerator WaitThenMark(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _steps.Add($"waited at {Time.FrameCount}");
    }

    [Fact]
    public void A_game_time_wait_stands_still_while_the_time_scale_is_zero()
    {
        _component.StartTask(WaitThenMark(0.5f));
        Host.StepFrames(10);
        Time.TimeScale = 0f;
        Host.StepFrames(600);
        Assert.Empty(_steps);

        Time.TimeScale = 1f;
        // Half a second is 30 frames at 60 a second. 10 passed before the standstill and the 600
        // frozen ones count for nothing, so 19 more are one too few and the 20th ends the wait, at
        // frame 10 + 600 + 20 = 630.
        Host.StepFrames(19);
        Assert.Empty(_steps);
        Host.Step();
        Assert.Equal(new[] { "waited at 630" }, _steps);
    }

    private IEnumerator Outer()
    {
        _steps.Add("outer start");
        yield return Counting("inner", 2);
        _steps.Add($"outer after inner at {Time.FrameCount}");
    }

    [Fact]
    public void A_nested_routine_runs_inside_its_parent_and_the_parent_continues_when_it_ends()
    {
        _component.StartTask(Outer());
        Assert.Equal(new[] { "outer start", "inner0" }, _steps);

        Host.StepFrames(3);

        // The inner routine's first step runs in the same call as the outer's, and the outer goes
        // on in the same frame in which the inner ends, frame 2, without losing one.
        Assert.Equal(new[] { "outer start", "inner0", "inner1", "inner-end", "outer after inner at 2" }, _steps);
    }

    private IEnumerator WaitFor(IAsyncRequest request)
    {
        yield return request;
        _steps.Add($"resumed at {Time.FrameCount}");
    }

    [Fact]
    public void A_task_waiting_for_another_task_resumes_once_that_one_has_finished()
    {
        var other = new SceneObject("Other").AddComponent<TaskOwner>();
        FrameTask inner = other.StartTask(Counting("inner", 3));
        _component.StartTask(WaitFor(inner));

        // The inner task counts on frames 1 and 2 and ends on frame 3, so after two frames the
        // waiting one must still be held.
        Host.StepFrames(2);
        Assert.DoesNotContain(_steps, s => s.StartsWith("resumed", StringComparison.Ordinal));
        Host.StepFrames(2);

        Assert.Contains("resumed at 3", _steps);
        Assert.True(_steps.IndexOf("inner-end") < _steps.IndexOf("resumed at 3"));
    }

    private IEnumerator EndOfFrameLoop()
    {
        while (true)
        {
            Probe.Trace.Add("task");
            yield return WaitForEndOfFrame.Instance;
            Probe.Trace.Add("end of frame");
            yield return null;
        }
    }

    [Fact]
    public void Each_frame_runs_updates_then_tasks_then_rendering_then_end_of_frame_waits()
    {
        var probe = new SceneObject("Probe").AddComponent<Probe>();
        Host.Step();
        probe.StartTask(EndOfFrameLoop());
        // Starting the loop has already recorded its first "task"; clearing here leaves just the
        // two whole frames that follow.
        Trace.Clear();
        Host.Render = () => Trace.Add("render");

        Host.StepFrames(2);

        // In the first frame the task is still waiting for the end of the frame, so there is no
        // "task" entry. Its yield of null then brings it back in the second frame, between update
        // and render.
        Assert.Equal(
            new[] { "probe:Update", "render", "end of frame", "probe:Update", "task", "render", "end of frame" },
            Trace);
    }

    private IEnumerator FailingOnSecondStep()
    {
        _steps.Add("first");
        yield return null;
        throw new InvalidOperationException("flat tyre");
    }

    [Fact]
    public void A_failing_task_is_logged_and_stopped_while_the_others_run_on()
    {
        FrameTask failing = _component.StartTask(FailingOnSecondStep());
        FrameTask healthy = _component.StartTask(Counting("a", 3));

        // The healthy task needs three frames after its start to reach a-end; the other one throws
        // on the first of them.
        Host.StepFrames(4);

        Assert.True(failing.IsDone);
        Assert.True(healthy.IsDone);
        Assert.Contains("a-end", _steps);
        Assert.True(Log.Contains(LogLevel.Error, "flat tyre"));
    }
}
