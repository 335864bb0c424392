using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Tasks;

namespace KelvoChase.Engine.Scene;

/// <summary>
/// Scenes are built by code: a builder registered under a name creates the scene's objects.
/// Loads and unloads are requested at any time and carried out at the start of the next frame,
/// so a button handler can replace the scene it lives in.
/// </summary>
public static class SceneManager
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal readonly Dictionary<string, Action<GameScene>> Builders = new(StringComparer.Ordinal);
        internal readonly List<GameScene> Loaded = new();
        internal readonly List<PendingSceneOp> Pending = new();
        internal GameScene? Building;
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

    public static event Action<GameScene>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    public static void Register(string name, Action<GameScene> builder) => S.Builders[name] = builder;

    public static bool IsRegistered(string name) => S.Builders.ContainsKey(name);

    public static GameScene? GetScene(string name) => S.Loaded.Find(s => s.Name == name);

    /// <summary>Replaces every open scene (kept objects survive) with the named one, next frame.</summary>
    public static AsyncOperation LoadScene(string name) => Queue(name, PendingSceneKind.Replace);

    /// <summary>Opens the named scene beside the open ones, next frame.</summary>
    public static AsyncOperation LoadSceneAdditive(string name) => Queue(name, PendingSceneKind.Additive);

    public static AsyncOperation UnloadSceneAsync(string name) => Queue(name, PendingSceneKind.Unload);

    /// <summary>Carries out a load at once (start-up and tests).</summary>
    public static void LoadSceneNow(string name, bool additive = false)
    {
        if (!additive)
            Replace(name);
        else
            Additive(name);
    }

    internal static void ProcessPending()
    {
        State s = S;
        if (s.Pending.Count == 0)
            return;
        PendingSceneOp[] ops = s.Pending.ToArray();
        s.Pending.Clear();
        foreach (PendingSceneOp op in ops)
        {
            switch (op.Kind)
            {
                case PendingSceneKind.Replace:
                    Replace(op.Name);
                    break;
                case PendingSceneKind.Additive:
                    Additive(op.Name);
                    break;
                case PendingSceneKind.Unload:
                    Unload(op.Name);
                    break;
            }

            op.Operation.Complete();
        }
    }

    internal static void Reset()
    {
        State s = S;
        s.Pending.Clear();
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
            S.Builders[name](scene);
        }
        finally
        {
            S.Building = previous;
        }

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
