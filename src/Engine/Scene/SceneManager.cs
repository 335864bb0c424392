using System.Collections;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Tasks;

namespace KelvoChase.Engine.Scene;

/// <summary>
/// Scenes are built by code: a builder registered under a name creates the scene's objects.
/// Loads and unloads are requested at any time and carried out at the start of the next frame,
/// so a button handler can replace the scene it lives in.
/// <para>
/// A builder registered with <see cref="RegisterInSteps"/> is spread over frames when loaded
/// with <see cref="LoadScene"/> or <see cref="LoadSceneAdditive"/>: one step a frame, while the
/// open scenes still show and run. Its objects sleep until the last step has run (no Awake, no
/// update, nothing drawn, its render settings kept aside); the next frame swaps the scene in
/// exactly as a one-frame load would have: the old scenes torn down, then every new object
/// woken. Requests that arrive meanwhile keep their order: the same load asked again is
/// answered by the build under way, another replacing load or the unload of the scene being
/// built cancels it, and the rest wait for the swap.
/// </para>
/// </summary>
public static class SceneManager
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal readonly Dictionary<string, SceneBuilder> Builders = new(StringComparer.Ordinal);
        internal readonly List<GameScene> Loaded = new();
        internal readonly List<PendingSceneOp> Pending = new();
        internal GameScene? Building;
        internal SceneBuild? InProgress;
        internal GameScene PersistentScene = new("DontDestroyOnLoad", persistent: true);
        internal GameScene ActiveScene;
        internal Action<GameScene>? SceneLoaded;

        public State()
        {
            ActiveScene = new GameScene("Untitled");
            Loaded.Add(ActiveScene);
        }
    }

    private static State S => Hosting.EngineInstance.Current.Scenes;

    public static GameScene PersistentScene { get => S.PersistentScene; private set => S.PersistentScene = value; }

    /// <summary>The scene new objects join when no scene is being built.</summary>
    public static GameScene ActiveScene { get => S.ActiveScene; private set => S.ActiveScene = value; }

    /// <summary>The scene being built right now, else the active scene.</summary>
    public static GameScene? CreationScene => S.Building ?? ActiveScene;

    public static IReadOnlyList<GameScene> LoadedScenes => S.Loaded;

    /// <summary>
    /// The scene being built over several frames, not yet loaded, or null. Its objects sleep; a
    /// host may look at them to prepare what it will need to draw them.
    /// </summary>
    public static GameScene? IncomingScene => S.InProgress?.Scene;

    public static event Action<GameScene>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    public static void Register(string name, Action<GameScene> builder) => S.Builders[name] = new SceneBuilder(builder, null);

    /// <summary>
    /// Registers a builder that works in steps: each <c>yield return</c> ends one, and the next
    /// runs a frame later. A step should be small; it may not wake anything of its scene (no
    /// parenting under objects of the open scenes). <see cref="LoadSceneNow"/> runs every step at once.
    /// </summary>
    public static void RegisterInSteps(string name, Func<GameScene, IEnumerator> builder) => S.Builders[name] = new SceneBuilder(null, builder);

    public static bool IsRegistered(string name) => S.Builders.ContainsKey(name);

    public static GameScene? GetScene(string name) => S.Loaded.Find(s => s.Name == name);

    /// <summary>Replaces every open scene (kept objects survive) with the named one, next frame (a stepped builder's scene once built).</summary>
    public static AsyncOperation LoadScene(string name) => Queue(name, PendingSceneKind.Replace);

    /// <summary>Opens the named scene beside the open ones, next frame (a stepped builder's scene once built).</summary>
    public static AsyncOperation LoadSceneAdditive(string name) => Queue(name, PendingSceneKind.Additive);

    /// <summary>Closes the named scene next frame; one still being built is given up.</summary>
    public static AsyncOperation UnloadSceneAsync(string name) => Queue(name, PendingSceneKind.Unload);

    /// <summary>Carries out a load at once, every step of its builder in one go (start-up and tests); it replaces a scene still being built.</summary>
    public static void LoadSceneNow(string name, bool additive = false)
    {
        if (!additive)
        {
            CancelBuild(S);
            Replace(name);
        }
        else
        {
            Additive(name);
        }
    }

    internal static void ProcessPending()
    {
        State s = S;
        if (s.Pending.Count == 0 && s.InProgress is null)
            return;
        if (s.Pending.Count > 0)
            CarryOutRequests(s);
        AdvanceBuild(s);
    }

    internal static void Reset()
    {
        State s = S;
        s.Pending.Clear();
        CancelBuild(s);
        foreach (GameScene scene in s.Loaded.ToArray())
            scene.TearDown();
        s.Loaded.Clear();
        PersistentScene.TearDown();
        PersistentScene = new GameScene("DontDestroyOnLoad", persistent: true);
        ActiveScene = NewUntitled();
        s.Building = null;
    }

    internal static void ClearBuilders() => S.Builders.Clear();

    private static AsyncOperation Queue(string name, PendingSceneKind kind)
    {
        var operation = new AsyncOperation();
        S.Pending.Add(new PendingSceneOp(name, kind, operation));
        return operation;
    }

    private static void CarryOutRequests(State s)
    {
        var work = new List<PendingSceneOp>(s.Pending);
        s.Pending.Clear();
        var waiting = new List<PendingSceneOp>();
        for (int i = 0; i < work.Count; i++)
        {
            PendingSceneOp op = work[i];
            if (s.InProgress is { } build)
            {
                if (op.Kind == PendingSceneKind.Replace && build.Replaces && op.Name == build.Name)
                {
                    build.Operations.Add(op.Operation);
                    continue;
                }

                bool givesUp = op.Kind == PendingSceneKind.Replace || (op.Kind == PendingSceneKind.Unload && op.Name == build.Name);
                if (!givesUp)
                {
                    waiting.Add(op);
                    continue;
                }

                CancelBuild(s);
                if (waiting.Count > 0)
                {
                    // What waited for the build comes first, in the order it was asked.
                    work.InsertRange(i, waiting);
                    waiting.Clear();
                    i--;
                    continue;
                }

                if (op.Kind == PendingSceneKind.Unload && GetScene(op.Name) is null)
                {
                    op.Operation.Complete();
                    continue;
                }
            }

            CarryOut(s, op);
        }

        s.Pending.InsertRange(0, waiting);
    }

    private static void CarryOut(State s, PendingSceneOp op)
    {
        if (op.Kind == PendingSceneKind.Unload)
        {
            Unload(op.Name);
            op.Operation.Complete();
            return;
        }

        bool replaces = op.Kind == PendingSceneKind.Replace;
        if (s.Builders.TryGetValue(op.Name, out SceneBuilder? builder) && builder.Steps is { } steps)
        {
            s.InProgress = new SceneBuild(op.Name, replaces, steps, op.Operation);
            return;
        }

        if (replaces)
            Replace(op.Name);
        else
            Additive(op.Name);
        op.Operation.Complete();
    }

    /// <summary>Runs the next step of the build under way, or swaps it in once its last step has run.</summary>
    private static void AdvanceBuild(State s)
    {
        if (s.InProgress is not { } build)
            return;
        if (build.Built)
        {
            SwapIn(s, build);
            return;
        }

        RenderSettings.State shown = RenderSettings.Live.Copy();
        build.Look.ApplyTo(RenderSettings.Live);
        RenderSettings.State before = RenderSettings.Live.Copy();
        GameScene? previous = s.Building;
        s.Building = build.Scene;
        bool more;
        try
        {
            more = build.Step();
        }
        catch
        {
            s.Building = previous;
            RenderSettings.Live.CopyFrom(shown);
            CancelBuild(s);
            throw;
        }

        s.Building = previous;
        build.Look.Record(before, RenderSettings.Live);
        RenderSettings.Live.CopyFrom(shown);
        build.Built = !more;
    }

    private static void SwapIn(State s, SceneBuild build)
    {
        s.InProgress = null;
        build.End();
        if (build.Replaces)
        {
            foreach (GameScene scene in s.Loaded.ToArray())
                scene.TearDown();
            s.Loaded.Clear();
        }

        s.Loaded.Add(build.Scene);
        if (build.Replaces)
            ActiveScene = build.Scene;
        build.Look.ApplyTo(RenderSettings.Live);
        Wake(build.Scene);
        foreach (AsyncOperation operation in build.Operations)
            operation.Complete();
    }

    /// <summary>Gives up the build under way: its sleeping objects go, its requests end cancelled.</summary>
    private static void CancelBuild(State s)
    {
        if (s.InProgress is not { } build)
            return;
        s.InProgress = null;
        build.End();
        build.Scene.TearDown();
        foreach (AsyncOperation operation in build.Operations)
            operation.Cancel();
    }

    private static void Replace(string name)
    {
        State s = S;
        if (!s.Builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return;
        }

        foreach (GameScene scene in s.Loaded.ToArray())
            scene.TearDown();
        s.Loaded.Clear();
        Build(name, makeActive: true);
    }

    private static void Additive(string name)
    {
        if (!S.Builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return;
        }

        Build(name, makeActive: false);
    }

    private static void Unload(string name)
    {
        State s = S;
        GameScene? scene = GetScene(name);
        if (scene is null)
        {
            Log.Warning($"Scene '{name}' is not loaded; nothing to unload.");
            return;
        }

        scene.TearDown();
        s.Loaded.Remove(scene);
        if (scene == ActiveScene)
            ActiveScene = s.Loaded.Count > 0 ? s.Loaded[0] : NewUntitled();
    }

    private static void Build(string name, bool makeActive)
    {
        // The scene wakes only once its builder has finished, so every component's fields
        // are set before any Awake or OnEnable runs.
        var scene = new GameScene(name) { IsLoaded = false };
        S.Loaded.Add(scene);
        if (makeActive)
            ActiveScene = scene;
        GameScene? previous = S.Building;
        S.Building = scene;
        try
        {
            S.Builders[name].BuildWhole(scene);
        }
        finally
        {
            S.Building = previous;
        }

        Wake(scene);
    }

    private static void Wake(GameScene scene)
    {
        scene.IsLoaded = true;
        foreach (SceneObject root in scene.RootObjects.ToArray())
            root.UpdateHierarchyState();
        S.SceneLoaded?.Invoke(scene);
    }

    private static GameScene NewUntitled()
    {
        var scene = new GameScene("Untitled");
        S.Loaded.Add(scene);
        return scene;
    }

    internal readonly record struct PendingSceneOp(string Name, PendingSceneKind Kind, AsyncOperation Operation);

    internal enum PendingSceneKind
    {
        Replace,
        Additive,
        Unload,
    }
}
