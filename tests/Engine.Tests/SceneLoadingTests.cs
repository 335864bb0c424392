/*
 * Checks how SceneManager loads, adds and unloads scenes. The constructor registers two scenes
 * whose builders each make one object with a labelled Probe. Tests open the first with
 * LoadSceneNow, which takes effect at once, and then request a change that waits for the next step
 * of the host. Afterwards they look for the objects through Alive and for destruction in the
 * trace.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;

namespace KelvoChase.Engine.Tests;

public sealed class SceneLoadingTests : EngineTest
{
    public SceneLoadingTests()
    {
        SceneManager.Register("main", _ => new SceneObject("MainThing").AddComponent<Probe>().Label = "main");
        SceneManager.Register("shop", _ => new SceneObject("ShopThing").AddComponent<Probe>().Label = "shop");
    }

    /// <summary>
    /// Objects kept by DontDestroyOnLoad are looked for in the persistent scene, so both places
    /// have to be searched.
    /// </summary>
    private static bool Alive(string name) =>
        SceneManager.LoadedScenes.Any(s => s.Find(name) is not null) || SceneManager.PersistentScene.Find(name) is not null;

    [Fact]
    public void A_load_replaces_the_open_scenes_on_the_next_frame_and_kept_objects_survive()
    {
        SceneManager.LoadSceneNow("main");
        var kept = new SceneObject("Kept");
        kept.AddComponent<Probe>().Label = "kept";
        kept.DontDestroyOnLoad();
        SceneObject mainThing = SceneManager.ActiveScene.Find("MainThing")!;
        // Drops the lines from building the scene, so the later checks see only what the load
        // caused.
        Trace.Clear();

        AsyncOperation load = SceneManager.LoadScene("shop");
        // The request alone changes nothing: the old scene stays whole until the step.
        Assert.False(load.IsDone);
        Assert.True(Alive("MainThing"));

        Host.Step();

        Assert.True(load.IsDone);
        Assert.True(mainThing.IsDestroyed);
        Assert.Contains("main:OnDestroy", Trace);
        Assert.Equal("shop", SceneManager.ActiveScene.Name);
        Assert.True(Alive("ShopThing"));
        Assert.False(kept.IsDestroyed);
        Assert.True(kept.ActiveInHierarchy);
        // Keeping an object must not switch it off and on again while the scenes around it are
        // replaced.
        Assert.DoesNotContain("kept:OnDisable", Trace);
    }

    [Fact]
    public void An_additive_load_opens_beside_the_current_scene_and_its_unload_leaves_the_rest()
    {
        SceneManager.LoadSceneNow("main");

        SceneManager.LoadSceneAdditive("shop");
        Host.Step();
        Assert.True(Alive("MainThing"));
        Assert.True(Alive("ShopThing"));
        // Adding a scene does not make it the active one.
        Assert.Equal("main", SceneManager.ActiveScene.Name);

        AsyncOperation unload = SceneManager.UnloadSceneAsync("shop");
        Host.Step();

        Assert.True(unload.IsDone);
        Assert.False(Alive("ShopThing"));
        Assert.True(Alive("MainThing"));
        Assert.Null(SceneManager.GetScene("shop"));
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_open_scenes_stay()
    {
        SceneManager.LoadSceneNow("main");

        SceneManager.LoadScene("nowhere");
        SceneManager.UnloadSceneAsync("nowhere");
        Host.Step();

        // A failed load is logged as an error and a failed unload only as a warning; neither
        // throws or closes what is open.
        Assert.True(Log.Contains(LogLevel.Error, "'nowhere'"));
        Assert.True(Log.Contains(LogLevel.Warning, "'nowhere'"));
        Assert.True(Alive("MainThing"));
        Assert.Equal("main", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_component_can_replace_the_scene_it_lives_in()
    {
        SceneManager.Register("menu", _ =>
        {
            var button = new SceneObject("Button").AddComponent<Probe>();
            button.Label = "button";
            // The request comes from inside the button's own Update, so the scene must not be torn
            // down until that call has returned.
            button.OnUpdate = _ => SceneManager.LoadScene("main");
        });
        SceneManager.LoadSceneNow("menu");

        Host.StepFrames(3);

        Assert.Equal("main", SceneManager.ActiveScene.Name);
        Assert.False(Alive("Button"));
        // Exactly one such line may appear, so the button is destroyed once even though three
        // frames are run.
        Assert.Single(Trace, "button:OnDestroy");
    }
}
