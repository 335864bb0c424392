/*
 * Checks scenes whose builder is an iterator, spread over frames, against the same scene built in
 * one go. Tests open "title", ask SceneManager for "stepped", advance Host a frame at a time and
 * look at what the open scene, the incoming scene, the render registry and the world's look show
 * between steps. Probe components write "label:Callback" lines into the shared Trace, so tests
 * clear it just before the part they measure. Further tests cover repeated requests, builds given
 * up, queued requests and a builder that throws.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;
using KelvoChase.Engine.UI;

namespace KelvoChase.Engine.Tests;

/// <summary>Scenes whose builders work in steps, built over several frames while the open scene runs on.</summary>
public sealed class SceneStepTests : EngineTest
{
    // The builder below yields three times, so it runs in four steps: the scene comes in on the fifth frame.
    private const int StepFrames = 4;

    /// <summary>
    /// Counts builds that really began: an iterator's body does not run until its first step, so
    /// creating the enumerator alone leaves this unchanged.
    /// </summary>
    private int _builderCalls;
    /// <summary>
    /// Set by the builder's finally block, which runs when the iterator ends or when it is disposed
    /// while paused at a yield. After a build is given up, true therefore means the enumerator was
    /// disposed and not merely dropped.
    /// </summary>
    private bool _builderCleanedUp;

    public SceneStepTests()
    {
        // Registrations do not outlast an engine reset in these tests, so the comparison test
        // calls this again after resetting.
        RegisterScenes();
    }

    private void RegisterScenes()
    {
        SceneManager.Register("title", _ =>
        {
            // Differs from the stepped builder's ambient colour, so a look that leaks out of an
            // unfinished build shows up in the asserts.
            RenderSettings.AmbientLight = new Color(0.1f, 0.2f, 0.3f);
            var title = new SceneObject("TitleThing");
            title.AddComponent<Probe>().Label = "title";
            title.AddComponent<MeshFilter>().Mesh = Mesh.Box;
            // While "stepped" is being built, this is the one renderer the registry may hold.
            title.AddComponent<MeshRenderer>();
        });
        SceneManager.RegisterInSteps("stepped", StepsOfTheScene);
        SceneManager.Register("other", _ => new SceneObject("OtherThing").AddComponent<Probe>().Label = "other");
        SceneManager.Register("shop", _ => new SceneObject("ShopThing").AddComponent<Probe>().Label = "shop");
    }

    /// <summary>
    /// A scene in steps that does what real builders do: objects across steps, children of
    /// objects made earlier, an object switched off, components wired to each other, the look
    /// of the world, and a component whose Awake makes an object of its own.
    /// </summary>
    private IEnumerator StepsOfTheScene(GameScene scene)
    {
        // Counted before the first yield, so a restarted build would show as 2.
        _builderCalls++;
        // All the yields lie inside the try, so giving the build up at any of them still runs the
        // finally.
        try
        {
            RenderSettings.AmbientLight = new Color(0.9f, 0.8f, 0.7f);
            RenderSettings.SetGlobalFloat("_Curve", 0.5f);
            var root = new SceneObject("Root");
            // The label is set after AddComponent, yet the tests expect "root:Awake" in the trace,
            // so the component must not wake before this step has gone on to name it.
            root.AddComponent<Probe>().Label = "root";
            root.AddComponent<MeshFilter>().Mesh = Mesh.Sphere;
            root.AddComponent<MeshRenderer>();
            yield return null;

            var child = new SceneObject("Child");
            child.Transform.SetParent(root.Transform, worldPositionStays: false);
            child.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
            Probe childProbe = child.AddComponent<Probe>();
            childProbe.Label = "child";
            childProbe.OnUpdate = p => p.TriggerEntries.Clear();
            var hidden = new SceneObject("Hidden");
            // Switched off before the probe is added, so the probe has no active moment in which
            // to wake; "hidden:Awake" must stay out of the trace.
            hidden.SetActive(false);
            hidden.AddComponent<Probe>().Label = "hidden";
            yield return null;

            // A later step reads what an earlier one set, as one whole build would.
            RenderSettings.FogEnd = RenderSettings.AmbientLight.R * 100f;
            var canvas = new SceneObject("Canvas") { Layer = Layers.UI };
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            yield return null;

            // No yield follows, so this fourth step also ends the iterator. The object that
            // Maker's Awake creates comes after the builder's own work and must still belong to
            // this scene.
            new SceneObject("Maker").AddComponent<MakesAnObject>();
        }
        finally
        {
            _builderCleanedUp = true;
        }
    }

    /// <summary>
    /// Gives null for a scene that is not loaded; the tests wait for it to turn non-null as the
    /// sign that the swap has happened.
    /// </summary>
    private static GameScene? Scene(string name) => SceneManager.GetScene(name);

    /// <summary>
    /// Builds the same scene twice, first at once and then in steps, and compares a text picture of
    /// the objects and the order of lifecycle calls. Both runs start from an opened "title" and a
    /// cleared trace, so the teardown of "title" is part of both records.
    /// </summary>
    [Fact]
    public void The_scene_swapped_in_is_the_scene_a_one_frame_load_builds()
    {
        SceneManager.LoadSceneNow("title");
        Host.Step();
        Trace.Clear();
        SceneManager.LoadSceneNow("stepped");
        Host.Step();
        // Taken as text because the reset below ends this engine state; the string can still be
        // compared afterwards.
        string whole = Describe(Scene("stepped")!);
        List<string> wholeCalls = Lifecycle();

        // The second run must start from a fresh engine, or objects and look left by the first
        // could hide a difference.
        Hosting.Application.Reset();
        Runtime.Reset();
        RegisterScenes();
        SceneManager.LoadSceneNow("title");
        Host.Step();
        Trace.Clear();
        SceneManager.LoadScene("stepped");
        // The limit of 20 frames leaves ample room for the five the build needs and keeps a build
        // that never finishes from hanging the test.
        Assert.True(Host.StepUntil(() => Scene("stepped") is not null, 20));
        // One more frame after the swap, as the first run also steps once after its load, so
        // pending Start calls are in both traces.
        Host.Step();

        Assert.Equal(whole, Describe(Scene("stepped")!));
        Assert.Equal(wholeCalls, Lifecycle());
    }

    /// <summary>
    /// Looks at the engine after each of the four building frames, then at the fifth, where the
    /// swap must happen whole.
    /// </summary>
    [Fact]
    public void Nothing_of_a_scene_still_being_built_wakes_updates_or_is_drawn_and_the_open_scene_runs_on()
    {
        SceneManager.LoadSceneNow("title");
        // Held by reference because "title" is gone after the swap, when the test still asks
        // whether its renderer was destroyed.
        MeshRenderer titleRenderer = Scene("title")!.Find("TitleThing")!.GetComponent<MeshRenderer>()!;
        // Lets "title" wake and start first, so that after the clear each building frame should
        // add just its one Update line.
        Host.Step();
        Trace.Clear();

        AsyncOperation load = SceneManager.LoadScene("stepped");
        var canvases = new List<Canvas>();
        for (int frame = 0; frame < StepFrames; frame++)
        {
            Host.Step();
            GameScene incoming = SceneManager.IncomingScene!;
            Assert.Equal("stepped", incoming.Name);
            Assert.False(incoming.IsLoaded);
            Assert.All(incoming.RootObjects, o => Assert.False(o.ActiveInHierarchy));
            Assert.DoesNotContain(SceneManager.LoadedScenes, s => s == incoming);
            Assert.Equal("title", SceneManager.ActiveScene.Name);
            // Root already has a MeshRenderer after the first step, but it must not be registered
            // while its scene is asleep.
            Assert.Equal([titleRenderer], RenderRegistry.Renderers);
            Canvas.GetLiveCanvases(canvases);
            Assert.Empty(canvases);
            // The builder's first step has set both values by now. Outside its own steps the open
            // scene's values must be in force, while the next step must find the builder's values
            // again.
            Assert.Equal(new Color(0.1f, 0.2f, 0.3f), RenderSettings.AmbientLight);
            Assert.Equal(0f, RenderSettings.GetGlobalFloat("_Curve"));
            Assert.False(load.IsDone);
            Assert.Equal(["title:Update"], Trace);
            Trace.Clear();
        }

        // The fifth frame: the fourth step ended the iterator on the frame before, and now the
        // finished scene replaces "title".
        Host.Step();

        Assert.True(load.IsDone);
        Assert.False(load.IsCancelled);
        Assert.Null(SceneManager.IncomingScene);
        Assert.True(titleRenderer.IsDestroyed);
        Assert.Equal("stepped", SceneManager.ActiveScene.Name);
        Assert.Equal(new Color(0.9f, 0.8f, 0.7f), RenderSettings.AmbientLight);
        // 0.9 red times 100. Had the third step read the ambient light of "title" instead, this
        // would be 0.1 * 100 = 10.
        Assert.Equal(90f, RenderSettings.FogEnd, 3);
        Assert.Equal(0.5f, RenderSettings.GetGlobalFloat("_Curve"));
        Assert.Single(RenderRegistry.Renderers);
        Canvas.GetLiveCanvases(canvases);
        Assert.Single(canvases);
        // Torn down, woken, started and updated within the one frame, as a one-frame load is.
        string[] order = ["title:OnDestroy", "root:Awake", "child:Awake", "root:Start", "made:Start", "root:Update"];
        // Checked first for a readable message that names the missing call and prints the trace.
        Assert.All(order, call => Assert.True(Trace.Contains(call), call + " missing from " + string.Join(", ", Trace)));
        // Keeps just the listed calls, in the order they happened. A call that came twice would
        // appear twice and fail, so this checks number as well as order.
        Assert.Equal(order, Trace.Where(order.Contains));
        Assert.DoesNotContain("hidden:Awake", Trace);
    }

    /// <summary>
    /// The open scene writes two values after the builder's first step. The builder also set the
    /// ambient light, so its colour wins at the swap even though green was written later; it did
    /// not touch the sun colour, so red stays.
    /// </summary>
    [Fact]
    public void A_value_the_open_scene_sets_meanwhile_stays_unless_the_builder_set_it()
    {
        SceneManager.LoadSceneNow("title");
        SceneManager.LoadScene("stepped");
        Host.Step();
        RenderSettings.SunColor = new Color(1f, 0f, 0f);
        RenderSettings.AmbientLight = new Color(0f, 1f, 0f);

        Host.StepUntil(() => Scene("stepped") is not null, 20);

        Assert.Equal(new Color(1f, 0f, 0f), RenderSettings.SunColor);
        Assert.Equal(new Color(0.9f, 0.8f, 0.7f), RenderSettings.AmbientLight);
    }

    [Fact]
    public void The_same_load_asked_again_while_building_is_answered_by_the_build_under_way()
    {
        SceneManager.LoadSceneNow("title");
        AsyncOperation first = SceneManager.LoadScene("stepped");
        Host.StepFrames(2);
        AsyncOperation again = SceneManager.LoadScene("stepped");
        // Two frames before the second request and three after it make five, the length of a
        // single build. A build restarted by that request would not be finished yet.
        Host.StepFrames(StepFrames - 1);

        Assert.True(first.IsDone && again.IsDone);
        Assert.False(first.IsCancelled || again.IsCancelled);
        Assert.Equal(1, _builderCalls);
        Assert.Single(SceneManager.LoadedScenes);
        Assert.Single(Scene("stepped")!.RootObjects, o => o.Name == "Root");
    }

    /// <summary>
    /// The ways to abandon a build; the test's switch matches the first two strings, and the third
    /// takes its default branch.
    /// </summary>
    public static TheoryData<string> GivingUp => new() { "another load", "its unload", "a load at once" };

    [Theory]
    [MemberData(nameof(GivingUp))]
    public void A_build_given_up_leaves_nothing_of_itself_and_ends_its_request_cancelled(string how)
    {
        SceneManager.LoadSceneNow("title");
        AsyncOperation load = SceneManager.LoadScene("stepped");
        // Leaves the builder paused at its second yield, with Root, Child and Hidden already made.
        Host.StepFrames(2);
        GameScene incoming = SceneManager.IncomingScene!;
        // Copied to a list so the objects can still be checked once their scene has been given up.
        List<SceneObject> sleeping = incoming.RootObjects.ToList();
        Trace.Clear();

        switch (how)
        {
            case "another load":
                SceneManager.LoadScene("other");
                break;
            case "its unload":
                SceneManager.UnloadSceneAsync("stepped");
                break;
            default:
                SceneManager.LoadSceneNow("other");
                break;
        }

        // Six frames, more than the three the build still needed, so a build that had secretly
        // gone on would have come in by now.
        Host.StepFrames(StepFrames + 2);

        Assert.True(load.IsDone);
        Assert.True(load.IsCancelled);
        Assert.Null(SceneManager.IncomingScene);
        Assert.Null(Scene("stepped"));
        Assert.All(sleeping, o => Assert.True(o.IsDestroyed));
        Assert.True(_builderCleanedUp);
        Assert.Equal(1, _builderCalls);
        Assert.DoesNotContain(Trace, line => line.StartsWith("root:", StringComparison.Ordinal) || line.StartsWith("child:", StringComparison.Ordinal));
        Assert.False(Log.Contains(LogLevel.Warning, "'stepped'"));
        // The builder of "other" sets no light, so the ambient colour of "title" is expected in
        // all three cases.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), RenderSettings.AmbientLight);
        Assert.Equal(how == "its unload" ? "title" : "other", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Requests are handled in the order they were made, even when one of them takes several
    /// frames.
    /// </summary>
    [Fact]
    public void Requests_made_while_a_scene_is_built_keep_their_order_around_the_swap()
    {
        SceneManager.LoadSceneNow("title");
        SceneManager.LoadScene("stepped");
        Host.Step();
        AsyncOperation shop = SceneManager.LoadSceneAdditive("shop");
        Host.StepFrames(StepFrames);

        // The shop asked for after the replacing load opens beside the new scene, not under it.
        Assert.NotNull(Scene("stepped"));
        // Five frames have passed and the swap took the last one; the shop's turn comes on the
        // next frame.
        Assert.False(shop.IsDone);
        Host.Step();
        Assert.True(shop.IsDone);
        Assert.NotNull(Scene("shop"));
        Assert.NotNull(Scene("stepped"));

        // A replacing load asked after a waiting one lets the waiting one go first.
        SceneManager.LoadScene("stepped");
        // Starts a second build of "stepped", so the two requests below arrive while it is under
        // way.
        Host.Step();
        SceneManager.UnloadSceneAsync("shop");
        SceneManager.LoadScene("other");
        // One frame serves both: first the unload of the shop, then the load of "other", which is
        // not built in steps.
        Host.Step();
        Assert.Null(Scene("shop"));
        Assert.Equal("other", SceneManager.ActiveScene.Name);
        // Had the replacing load gone first, the unload would have found no shop left; the absent
        // warning checks that order.
        Assert.False(Log.Contains(LogLevel.Warning, "'shop'"));
    }

    [Fact]
    public void A_step_that_throws_gives_the_build_up_and_the_open_scene_keeps_its_look()
    {
        SceneManager.RegisterInSteps("broken", Broken);
        SceneManager.LoadSceneNow("title");
        AsyncOperation load = SceneManager.LoadScene("broken");
        Host.Step();

        // The first step ran in the frame before; this frame resumes the builder, and its
        // exception comes out of Host.Step to the caller.
        Assert.Throws<InvalidOperationException>(() => Host.Step());

        Assert.True(load.IsCancelled);
        Assert.Null(SceneManager.IncomingScene);
        // The broken builder had set white in its first step, which must be dropped with the
        // build.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), RenderSettings.AmbientLight);
        // A further frame shows that the host still runs after the exception and that "title"
        // stays open.
        Host.Step();
        Assert.Equal("title", SceneManager.ActiveScene.Name);

        static IEnumerator Broken(GameScene scene)
        {
            new SceneObject("Half");
            RenderSettings.AmbientLight = Color.White;
            yield return null;
            throw new InvalidOperationException("a builder's fault");
        }
    }

    /// <summary>Every Awake, OnEnable, Start, OnDisable and OnDestroy so far, in order.</summary>
    private static List<string> Lifecycle() => Trace.Where(line => !line.EndsWith(":Update", StringComparison.Ordinal)).ToList();

    /// <summary>The scene's objects, their state and their components', and the world's look, as text.</summary>
    private static string Describe(GameScene scene)
    {
        var text = new System.Text.StringBuilder();
        foreach (SceneObject root in scene.RootObjects)
            Describe(root, 0, text);
        // Formatted with the invariant culture, so the text does not depend on the machine's
        // number format.
        text.Append(CultureInfo.InvariantCulture, $"ambient {RenderSettings.AmbientLight} fog {RenderSettings.FogEnd} curve {RenderSettings.GetGlobalFloat("_Curve")}");
        return text.ToString();
    }

    private static void Describe(SceneObject obj, int depth, System.Text.StringBuilder text)
    {
        // Records both the object's own switch and its state in the hierarchy, since a child can
        // be on by itself and still asleep under an inactive parent.
        text.Append(' ', depth * 2).Append(CultureInfo.InvariantCulture, $"{obj.Name} layer {obj.Layer} self {obj.ActiveSelf} live {obj.ActiveInHierarchy} at {obj.Transform.Position}:");
        foreach (Component c in obj.Components)
            text.Append(CultureInfo.InvariantCulture, $" {c.GetType().Name}({c.IsActiveAndEnabled}{(c is Probe p ? " " + p.Label : string.Empty)})");
        text.AppendLine();
        // Children follow in sibling order, so a different order between the two builds also makes
        // the texts differ.
        for (int i = 0; i < obj.Transform.ChildCount; i++)
            Describe(obj.Transform.GetChild(i).SceneObject, depth + 1, text);
    }

    /// <summary>Makes an object of its own when it wakes, which must land in its scene either way.</summary>
    private sealed class MakesAnObject : Component
    {
        protected internal override void Awake() => new SceneObject("Made by Awake").AddComponent<Probe>().Label = "made";
    }
}
