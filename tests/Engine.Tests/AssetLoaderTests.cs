/*
 * Checks the asset loader's contract: requests finish on later frames, failures finish with a null
 * result, assets are shared by key, and instances are tracked until released or destroyed.
 * Registrations are static, so the constructor clears them and registers one template and three
 * theme factories before a test body runs. Tests then request by key or label and step the
 * inherited host, since pending loads advance with its frames; Preload and InstantiateIfBuilt are
 * the calls that answer without a step.
 */
using System.Collections;
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Tests;

public sealed class AssetLoaderTests : EngineTest
{
    private sealed class ThemeData
    {
        public string Name = "";
    }

    public AssetLoaderTests()
    {
        AssetLoader.ClearRegistrations();
        SceneObject template = SceneObject.CreateTemplate("Missile");
        // Awake on an instance leaves "missile:Awake" in the inherited Trace, which shows that a
        // placed copy really came alive.
        template.AddComponent<Probe>().Label = "missile";
        AssetLoader.RegisterTemplate("Missile", template, "obstacles");
        AssetLoader.Register("Day", () => new ThemeData { Name = "Day" }, "themeData");
        AssetLoader.Register("Night", () => new ThemeData { Name = "Night" }, "themeData");
        // Carries a different label, so a load by "themeData" that returned it would fail the
        // tests below.
        AssetLoader.Register("Other", () => new ThemeData { Name = "Other" }, "characters");
    }

    /// <summary>
    /// A latency of 0 behaves like 1: a request needs at least one frame, so a caller can never
    /// find it done straight after asking.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    public void A_load_completes_after_the_set_number_of_frames_and_never_at_once(int latency, int framesUntilDone)
    {
        AssetLoader.LatencyFrames = latency;

        AssetRequest<ThemeData> request = AssetLoader.LoadAsync<ThemeData>("Day");
        int frames = 0;
        // The cap of 20 turns a load that never completes into a failed assertion instead of an
        // endless loop.
        while (!request.IsDone && frames < 20)
        {
            Host.Step();
            frames++;
        }

        Assert.Equal(framesUntilDone, frames);
        Assert.Equal("Day", request.Result!.Name);
    }

    [Fact]
    public void Loading_the_same_key_twice_gives_the_same_asset()
    {
        var first = AssetLoader.LoadAsync<ThemeData>("Night");
        var second = AssetLoader.LoadAsync<ThemeData>("Night");
        Host.Step();

        // The factory makes a new object on every call, so identical results mean that both
        // requests were served from one build.
        Assert.Same(first.Result, second.Result);
    }

    [Theory]
    [InlineData("failing")]
    [InlineData("unknown")]
    [InlineData("wrong type")]
    public void A_failed_load_completes_with_no_result(string failure)
    {
        string key = failure == "unknown" ? "Nothing" : "Day";
        if (failure == "failing")
            AssetLoader.FailKey("Day");

        AssetRequest<ThemeData> asTheme = AssetLoader.LoadAsync<ThemeData>(key);
        // For the wrong type, "Day" exists but builds a ThemeData, which cannot be instantiated as
        // a scene object. The other cases ask for an unregistered key.
        AssetRequest<SceneObject> asObject = failure == "wrong type" ? AssetLoader.InstantiateAsync(key) : AssetLoader.InstantiateAsync("Nothing");
        Host.StepFrames(2);

        Assert.True(asObject.IsDone);
        Assert.Null(asObject.Result);
        Assert.False(asObject.Succeeded);
        // In the wrong-type case the ThemeData request names a valid key and the right type, so it
        // is left out of the failure checks.
        if (failure != "wrong type")
        {
            Assert.True(asTheme.IsDone);
            Assert.Null(asTheme.Result);
        }
    }

    private IEnumerator PlaceMissile(Transform parent, List<SceneObject> placed)
    {
        AssetRequest<SceneObject> request = AssetLoader.InstantiateAsync(new AssetReference("Missile"), new Vector3(0, 0, 20), Quaternion.Identity, parent);
        // Yielding the request suspends the task until the load is done, so Result can be read on
        // the next line.
        yield return request;
        placed.Add(request.Result!);
    }

    [Fact]
    public void An_instance_waited_for_in_a_task_arrives_placed_and_its_release_destroys_it()
    {
        var segment = new SceneObject("Segment");
        segment.Transform.LocalPosition = new Vector3(0, 0, 100);
        var placed = new List<SceneObject>();
        segment.AddComponent<TaskOwner>().StartTask(PlaceMissile(segment.Transform, placed));

        Host.StepFrames(2);
        SceneObject missile = Assert.Single(placed);
        Assert.Same(segment.Transform, missile.Transform.Parent);
        // The position given is in world space: the parent sits at z 100, and a local reading of
        // 20 would have put the missile at 120.
        Assert.Equal(new Vector3(0, 0, 20), missile.Transform.Position);
        Assert.Contains("missile:Awake", Trace);
        Assert.Equal(1, AssetLoader.InstanceCount);

        Assert.True(AssetLoader.ReleaseInstance(missile));
        Host.Step();

        Assert.True(missile.IsDestroyed);
        Assert.Equal(0, AssetLoader.InstanceCount);
        // The first release removed the instance from the loader's count, so a second one is
        // refused with false and does not throw.
        Assert.False(AssetLoader.ReleaseInstance(missile));
    }

    [Fact]
    public void An_instance_destroyed_with_its_parent_is_forgotten_and_cannot_be_released_again()
    {
        var segment = new SceneObject("Segment");
        var placed = new List<SceneObject>();
        segment.AddComponent<TaskOwner>().StartTask(PlaceMissile(segment.Transform, placed));
        Host.StepFrames(2);
        SceneObject missile = Assert.Single(placed);

        // The missile goes as a child of the segment, without ReleaseInstance being called. The
        // loader must notice this itself, or its count would stay at 1.
        SceneObject.Destroy(segment);
        Host.Step();

        Assert.True(missile.IsDestroyed);
        Assert.Equal(0, AssetLoader.InstanceCount);
        Assert.False(AssetLoader.ReleaseInstance(missile));
    }

    [Fact]
    public void A_request_made_while_another_load_finishes_waits_for_a_later_frame()
    {
        AssetLoader.LatencyFrames = 0;
        AssetRequest<ThemeData>? inner = null;
        AssetLoader.Register("Chained", () =>
        {
            // Runs inside Host.Step, while the loader is completing the outer request. Even at
            // zero latency the inner request must wait for the next step, hence one pending after
            // the first and none after the second.
            inner = AssetLoader.LoadAsync<ThemeData>("Day");
            return new ThemeData { Name = "Chained" };
        });

        AssetRequest<ThemeData> outer = AssetLoader.LoadAsync<ThemeData>("Chained");
        Host.Step();
        Assert.True(outer.IsDone);
        Assert.False(inner!.IsDone);
        Assert.Equal(1, AssetLoader.PendingCount);

        Host.Step();
        Assert.Equal("Day", inner.Result!.Name);
        Assert.Equal(0, AssetLoader.PendingCount);
    }

    [Fact]
    public void Loading_by_label_calls_back_once_per_asset_carrying_it()
    {
        AssetLoader.Register("Broken", () => new ThemeData { Name = "Broken" }, "themeData");
        // Broken carries the label but cannot load. It gets no callback and no place in the
        // result, and the request still completes with the other two.
        AssetLoader.FailKey("Broken");
        var names = new List<string>();

        AssetRequest<IReadOnlyList<ThemeData>> request = AssetLoader.LoadAllAsync<ThemeData>("themeData", t => names.Add(t.Name));
        Assert.Empty(names);
        Host.Step();

        // Sorted before comparing, so the order of the callbacks is not part of what this checks.
        Assert.Equal(new[] { "Day", "Night" }, names.Order());
        Assert.Equal(2, request.Result!.Count);
    }

    [Fact]
    public void Loading_each_of_a_label_takes_one_a_frame_in_registering_order_and_finds_those_registered_after_it_began()
    {
        AssetLoader.Register("Broken", () => new ThemeData { Name = "Broken" }, "themeData");
        AssetLoader.FailKey("Broken");
        var names = new List<string>();
        var seen = new List<int>();
        var owner = new SceneObject("Catalogue").AddComponent<TaskOwner>();
        Engine.Tasks.FrameTask task = owner.StartTask(AssetLoader.LoadEach<ThemeData>("themeData", t =>
        {
            names.Add(t.Name);
            seen.Add(Engine.Timing.Time.FrameCount);
        }));
        // Registered after the task has started, yet expected in the names: LoadEach has to look
        // for further keys as it goes and not work from a list fixed at the start. Broken,
        // registered before it, is skipped without ending the run.
        AssetLoader.Register("Dusk", () => new ThemeData { Name = "Dusk" }, "themeData");

        for (int frame = 0; frame < 20 && !task.IsDone; frame++)
            Host.Step();

        Assert.True(task.IsDone);
        Assert.Equal(new[] { "Day", "Night", "Dusk" }, names);
        // Equal counts with and without duplicates mean that no two assets arrived in the same
        // frame.
        Assert.Equal(seen.Count, seen.Distinct().Count());
    }

    [Fact]
    public void A_preloaded_asset_is_built_once_there_and_then_and_the_later_request_only_finds_it()
    {
        int built = 0;
        AssetLoader.Register("Dusk", () =>
        {
            built++;
            return new ThemeData { Name = "Dusk" };
        }, "themeData");

        Assert.True(AssetLoader.Preload("Dusk"));
        // Checked with no frame stepped, so Preload runs the factory during the call. The later
        // request still takes a frame but finds the finished asset, and the count stays at 1.
        Assert.Equal(1, built);

        AssetRequest<ThemeData> request = AssetLoader.LoadAsync<ThemeData>("Dusk");
        Host.Step();
        Assert.Equal("Dusk", request.Result!.Name);
        Assert.Equal(1, built);
    }

    [Theory]
    [InlineData("built", true)]
    [InlineData("not built yet", false)]
    [InlineData("failing", false)]
    [InlineData("unknown", false)]
    public void Only_a_template_already_built_is_instantiated_in_the_frame_asked(string state, bool expected)
    {
        int built = 0;
        AssetLoader.Register("Rider", () =>
        {
            built++;
            return SceneObject.CreateTemplate("Rider");
        });
        if (state == "built")
            AssetLoader.Preload("Rider");
        if (state == "failing")
        {
            // Built first and marked as failing afterwards, so that a key set to fail is refused
            // even though its template is ready.
            AssetLoader.Preload("Rider");
            AssetLoader.FailKey("Rider");
        }

        var parent = new SceneObject("Stand");
        SceneObject? rider = AssetLoader.InstantiateIfBuilt(state == "unknown" ? "Nobody" : "Rider", parent.Transform);

        Assert.Equal(expected, rider is not null);
        // InstantiateIfBuilt must not run the factory itself: the count is 1 where Preload ran and
        // 0 elsewhere, including the registered but unbuilt case.
        Assert.Equal(state is "built" or "failing" ? 1 : 0, built);
        if (rider is null)
            return;
        Assert.Same(parent.Transform, rider.Transform.Parent);
        Assert.True(AssetLoader.ReleaseInstance(rider), "an instance made here is one to give back");
    }

    [Theory]
    [InlineData("Unknown", false)]
    [InlineData("Failing", true)]
    public void Preloading_a_key_that_cannot_give_an_asset_says_so_and_builds_nothing(string key, bool failing)
    {
        int built = 0;
        // Registered in both cases, but the Unknown case asks for a key nobody registered. For
        // Failing, the zero count shows that the key is rejected before its factory runs.
        AssetLoader.Register("Failing", () =>
        {
            built++;
            return new ThemeData();
        });
        if (failing)
            AssetLoader.FailKey(key);

        Assert.False(AssetLoader.Preload(key));
        Assert.Equal(0, built);
    }
}
