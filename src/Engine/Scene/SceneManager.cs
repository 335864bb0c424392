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
    private static readonly Dictionary<string, Action<GameScene>> s_builders = new(StringComparer.Ordinal);
    private static readonly List<GameScene> s_loaded = new();
    private static readonly List<PendingSceneOp> s_pending = new();
    private static GameScene? s_building;

    public static GameScene PersistentScene { get; private set; } = new("DontDestroyOnLoad", persistent: true);

    /// <summary>The scene new objects join when no scene is being built.</summary>
    public static GameScene ActiveScene { get; private set; } = NewUntitled();

    /// <summary>The scene being built right now, else the active scene.</summary>
    public static GameScene? CreationScene => s_building ?? ActiveScene;

    public static IReadOnlyList<GameScene> LoadedScenes => s_loaded;

    public static event Action<GameScene>? SceneLoaded;

    public static void Register(string name, Action<GameScene> builder) => s_builders[name] = builder;

    public static bool IsRegistered(string name) => s_builders.ContainsKey(name);

    public static GameScene? GetScene(string name) => s_loaded.Find(s => s.Name == name);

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
        if (s_pending.Count == 0)
            return;
        PendingSceneOp[] ops = s_pending.ToArray();
        s_pending.Clear();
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
        s_pending.Clear();
        foreach (GameScene scene in s_loaded.ToArray())
            scene.TearDown();
        s_loaded.Clear();
        PersistentScene.TearDown();
        PersistentScene = new GameScene("DontDestroyOnLoad", persistent: true);
        ActiveScene = NewUntitled();
        s_building = null;
    }

    internal static void ClearBuilders() => s_builders.Clear();

    private static AsyncOperation Queue(string name, PendingSceneKind kind)
    {
        var operation = new AsyncOperation();
        s_pending.Add(new PendingSceneOp(name, kind, operation));
        return operation;
    }

    private static void Replace(string name)
    {
        if (!s_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return;
        }

        foreach (GameScene scene in s_loaded.ToArray())
            scene.TearDown();
        s_loaded.Clear();
        Build(name, makeActive: true);
    }

    private static void Additive(string name)
    {
        if (!s_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return;
        }

        Build(name, makeActive: false);
    }

    private static void Unload(string name)
    {
        GameScene? scene = GetScene(name);
        if (scene is null)
        {
            Log.Warning($"Scene '{name}' is not loaded; nothing to unload.");
            return;
        }

        scene.TearDown();
        s_loaded.Remove(scene);
        if (scene == ActiveScene)
            ActiveScene = s_loaded.Count > 0 ? s_loaded[0] : NewUntitled();
    }

    private static void Build(string name, bool makeActive)
    {
        // The scene wakes only once its builder has finished, so every component's fields
        // are set before any Awake or OnEnable runs.
        var scene = new GameScene(name) { IsLoaded = false };
        s_loaded.Add(scene);
        if (makeActive)
            ActiveScene = scene;
        GameScene? previous = s_building;
        s_building = scene;
        try
        {
            s_builders[name](scene);
        }
        finally
        {
            s_building = previous;
        }

        scene.IsLoaded = true;
        foreach (SceneObject root in scene.RootObjects.ToArray())
            root.UpdateHierarchyState();
        SceneLoaded?.Invoke(scene);
    }

    private static GameScene NewUntitled()
    {
        var scene = new GameScene("Untitled");
        s_loaded.Add(scene);
        return scene;
    }

    private readonly record struct PendingSceneOp(string Name, PendingSceneKind Kind, AsyncOperation Operation);

    private enum PendingSceneKind
    {
        Replace,
        Additive,
        Unload,
    }
}
