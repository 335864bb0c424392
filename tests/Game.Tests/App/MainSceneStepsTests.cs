/*
 * Boots the game to its title, presses Start, and checks how the main scene arrives when its
 * building is spread over frames. One test compares that scene with one loaded in a single call,
 * by turning both into text with Describe. Another watches the title frame by frame until the
 * swap, and the last presses Start twice. GameBoot, SceneManager, RenderRegistry and MainScene are
 * reached statically, so a second boot within a test must first reset the services and restart the
 * session.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;
using KelvoChase.Engine.UI;
using KelvoChase.Game.App;
using KelvoChase.Game.App.Scenes;
using KelvoChase.Game.Content;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.App;

/// <summary>The title's Start builds the main scene over several frames behind the title, then swaps it in.</summary>
public sealed class MainSceneStepsTests : IDisposable
{
    private const int k_TitleFrames = 20;

    private readonly TestSession m_Session = new();
    private readonly HeadlessHost m_Host = new(1f / 60f);

    public void Dispose() => m_Session.Dispose();

    /// <summary>
    /// Leaves the title loaded and a third of a second old: 20 frames at 1/60 s. Initialize comes
    /// first in both boots, before the start scene is loaded.
    /// </summary>
    private void ShowTitle()
    {
        GameBoot.Initialize();
        SceneManager.LoadSceneNow(GameBoot.StartScene);
        m_Host.StepFrames(k_TitleFrames);
    }

    /// <summary>
    /// Works while the title is loaded and fails with a null reference afterwards, so tests that
    /// press Start later must fetch the button beforehand.
    /// </summary>
    private static StartButton StartButtonOfTheTitle() =>
        SceneManager.GetScene(GameBoot.StartScene)!.Find("Start Button")!.GetComponent<StartButton>()!;

    [Fact]
    public void The_main_scene_built_in_steps_is_the_one_a_whole_build_makes()
    {
        ShowTitle();
        StartButtonOfTheTitle().StartGame();
        // Brings the scene in within this call, with no host step between Start and the reading
        // below, so the text holds the scene before a frame has run on it.
        SceneManager.LoadSceneNow(MainScene.k_Name);
        string whole = Describe(SceneManager.GetScene(MainScene.k_Name)!);
        MainSceneRefs wholeRefs = MainScene.Current!;

        // The second boot must not inherit services or player data from the first, or the two
        // texts could differ for reasons unrelated to how the scene was built.
        GameServices.Reset();
        m_Session.Start();
        ShowTitle();
        StartButtonOfTheTitle().StartGame();
        string? stepped = null;
        // Read as the scene comes in, before its first Start: where the whole build was read.
        SceneManager.LoadScene(MainScene.k_Name).Completed += _ => stepped = Describe(SceneManager.GetScene(MainScene.k_Name)!);
        Assert.True(m_Host.StepUntil(() => stepped is not null, 120));

        Assert.Equal(whole, stepped);
        // Shows that the second text came from a newly built scene; comparing the first scene with
        // itself would pass without proving anything.
        Assert.NotSame(wholeRefs, MainScene.Current);
        Assert.Same(SceneManager.GetScene(MainScene.k_Name), MainScene.Current!.Manager.SceneObject.Scene);
    }

    [Fact]
    public void The_title_shows_and_runs_alone_until_the_main_scene_comes_in_whole()
    {
        ShowTitle();
        GameScene title = SceneManager.GetScene(GameBoot.StartScene)!;
        // ToList takes a copy, so the loop compares the registry with the title's renderers as
        // they stood here and not with itself.
        List<MeshRenderer> titleRenderers = RenderRegistry.Renderers.ToList();
        Color titleLight = RenderSettings.AmbientLight;
        Transform stripes = title.Find("Lane Stripes")!.Transform;

        StartButtonOfTheTitle().StartGame();
        int buildFrames = 0;
        var canvases = new List<Canvas>();
        while (SceneManager.GetScene(MainScene.k_Name) is null)
        {
            // Taken before the step, so that the NotEqual below proves the stripes moved during
            // this very frame.
            Vector3 before = stripes.LocalPosition;
            m_Host.Step();
            // The swap happens inside Step. On that frame the title is already gone, so the loop
            // must leave before the title's checks and without counting the frame.
            if (SceneManager.GetScene(MainScene.k_Name) is not null)
                break;
            buildFrames++;
            // Also bounds the loop: a load that stalls fails at frame 120 instead of hanging the
            // run.
            Assert.True(buildFrames < 120, "the main scene never came in");
            GameScene incoming = SceneManager.IncomingScene!;
            Assert.Equal(MainScene.k_Name, incoming.Name);

            // The title goes on: its road still rolls, its look and its renderers are the only ones.
            Assert.NotEqual(before, stripes.LocalPosition);
            Assert.Equal(titleLight, RenderSettings.AmbientLight);
            Assert.Equal(titleRenderers, RenderRegistry.Renderers);
            Canvas.GetLiveCanvases(canvases);
            Assert.All(canvases, c => Assert.Same(title, c.SceneObject.Scene));
            Assert.Equal(GameBoot.StartScene, SceneManager.ActiveScene.Name);
            // Code that looks up the main scene's refs or its manager must find nothing while the
            // scene is half built.
            Assert.Null(MainScene.Current);
            Assert.Null(GameManager.instance);
        }

        // Several frames of building, then the loadout in one frame, its rider stand and all.
        Assert.True(buildFrames > 3, $"built in {buildFrames} frames");
        // The swap both unloads the title and empties it; the renderer check below confirms that
        // nothing of it is still drawn.
        Assert.True(title.RootObjects.Count == 0 && !title.IsLoaded);
        Assert.True(MainScene.Current!.Manager.IsActiveAndEnabled);
        Assert.Same(MainScene.Current.Loadout, GameManager.instance!.topState);
        Assert.DoesNotContain(RenderRegistry.Renderers, r => titleRenderers.Contains(r));
    }

    [Fact]
    public void Pressing_Start_again_while_the_main_scene_is_built_loads_it_once()
    {
        ShowTitle();
        StartButton start = StartButtonOfTheTitle();
        start.StartGame();
        // Three frames leave the build unfinished, since the test above requires more than three,
        // so the second press lands in the middle of it.
        m_Host.StepFrames(3);
        start.StartGame();

        Assert.True(m_Host.StepUntil(() => SceneManager.GetScene(MainScene.k_Name) is not null, 120));
        // Gives a second load, had one been queued, some frames to show itself as an incoming or
        // an added scene.
        m_Host.StepFrames(3);

        Assert.Single(SceneManager.LoadedScenes, s => s.Name == MainScene.k_Name);
        Assert.Single(SceneManager.LoadedScenes);
        Assert.Null(SceneManager.IncomingScene);
        Assert.Single(SceneManager.GetScene(MainScene.k_Name)!.RootObjects, o => o.Name == "GameManager");
    }

    /// <summary>
    /// The scene's objects in order, each with its place, its flags and its components' public
    /// fields of plain values; then the world's look. What a one-frame build and a stepped one
    /// must agree on.
    /// </summary>
    private static string Describe(GameScene scene)
    {
        var text = new StringBuilder();
        foreach (SceneObject root in scene.RootObjects)
            Describe(root, 0, text);
        text.Append(CultureInfo.InvariantCulture, $"ambient {RenderSettings.AmbientLight} sun {RenderSettings.SunColor} {RenderSettings.SunDirection} fog {RenderSettings.FogEnabled} {RenderSettings.FogColor}");
        return text.ToString();
    }

    /// <summary>
    /// Writes an object before its children and indents by one space per level, so a changed parent
    /// or sibling order changes the text as well as a changed value.
    /// </summary>
    private static void Describe(SceneObject obj, int depth, StringBuilder text)
    {
        Transform t = obj.Transform;
        text.Append(' ', depth).Append(CultureInfo.InvariantCulture, $"{obj.Name} L{obj.Layer} {obj.Tag} {obj.ActiveSelf}/{obj.ActiveInHierarchy} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}");
        foreach (Component c in obj.Components)
        {
            text.Append(CultureInfo.InvariantCulture, $" [{c.GetType().Name} {c.IsActiveAndEnabled}");
            foreach (FieldInfo field in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Two builds hold different instances, so a reference is written just as set or
                // null. An int field n holding 3 gives " n=3", an empty reference " n=null" and a
                // filled one " n".
                if (field.FieldType.IsPrimitive || field.FieldType.IsEnum || field.FieldType == typeof(string) || field.FieldType == typeof(Vector3) || field.FieldType == typeof(Color))
                    text.Append(CultureInfo.InvariantCulture, $" {field.Name}={field.GetValue(c)}");
                else
                    text.Append(CultureInfo.InvariantCulture, $" {field.Name}{(field.GetValue(c) is null ? "=null" : string.Empty)}");
            }

            text.Append(']');
        }

        text.AppendLine();
        for (int i = 0; i < t.ChildCount; i++)
            Describe(t.GetChild(i).SceneObject, depth + 1, text);
    }
}
