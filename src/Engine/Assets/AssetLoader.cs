using System.Numerics;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Assets;

/// <summary>
/// The asynchronous asset service. Assets are registered by key, with labels, as a factory
/// that is run once on first use; a template object is instantiated by copying it. Requests
/// complete on a later frame (see <see cref="LatencyFrames"/>) on the main thread, so callers
/// always wait, as they would for a load from disk or network.
/// </summary>
public static class AssetLoader
{
    private static readonly Dictionary<string, Entry> s_entries = new(StringComparer.Ordinal);
    private static List<IPendingAssetRequest> s_pending = new();
    private static List<IPendingAssetRequest> s_processing = new();
    private static readonly HashSet<string> s_failing = new(StringComparer.Ordinal);
    private static readonly HashSet<SceneObject> s_instances = new();

    /// <summary>Frames between a request and its completion; 0 completes at the start of the next frame's loop.</summary>
    public static int LatencyFrames { get; set; } = 1;

    public static int InstanceCount => s_instances.Count;

    public static int PendingCount => s_pending.Count;

    /// <summary>Requests made since the engine was last reset (diagnostics and benchmarks: a frame that makes one is loading something).</summary>
    public static int RequestCount { get; private set; }

    public static void Register(string key, Func<object> factory, params string[] labels) =>
        s_entries[key] = new Entry(key, factory, labels);

    public static void RegisterTemplate(string key, SceneObject template, params string[] labels) =>
        s_entries[key] = new Entry(key, () => template, labels) { Loaded = template };

    public static bool IsRegistered(string key) => s_entries.ContainsKey(key);

    /// <summary>Makes requests for <paramref name="key"/> end with no result (tests of load failures).</summary>
    public static void FailKey(string key) => s_failing.Add(key);

    public static void ClearFailures() => s_failing.Clear();

    /// <summary>Loads an asset without instantiating it.</summary>
    public static AssetRequest<T> LoadAsync<T>(string key) where T : class
    {
        var request = new AssetRequest<T>(key, LatencyFrames, () => Resolve(key) as T);
        Enqueue(request);
        return request;
    }

    /// <summary>Instantiates the template registered under <paramref name="key"/> (at a placement when given).</summary>
    public static AssetRequest<SceneObject> InstantiateAsync(string key, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        var request = new AssetRequest<SceneObject>(key, LatencyFrames, () =>
        {
            if (Resolve(key) is not SceneObject template)
                return null;
            if (parent is not null && parent.SceneObject.IsDestroyed)
                return null;
            SceneObject instance = position is null && rotation is null
                ? SceneObject.Instantiate(template, parent)
                : SceneObject.Instantiate(template, position ?? Vector3.Zero, rotation ?? Quaternion.Identity, parent);
            s_instances.Add(instance);
            return instance;
        });
        Enqueue(request);
        return request;
    }

    public static AssetRequest<SceneObject> InstantiateAsync(AssetReference reference, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        InstantiateAsync(reference.Key, position, rotation, parent);

    /// <summary>Loads every asset carrying <paramref name="label"/>, calling <paramref name="perAsset"/> for each as it arrives.</summary>
    public static AssetRequest<IReadOnlyList<T>> LoadAllAsync<T>(string label, Action<T>? perAsset) where T : class
    {
        var request = new AssetRequest<IReadOnlyList<T>>(label, LatencyFrames, () =>
        {
            var results = new List<T>();
            foreach (Entry entry in s_entries.Values.ToArray())
            {
                if (Array.IndexOf(entry.Labels, label) < 0 || s_failing.Contains(entry.Key))
                    continue;
                if (Resolve(entry.Key) is T asset)
                {
                    results.Add(asset);
                    perAsset?.Invoke(asset);
                }
            }

            return results;
        });
        Enqueue(request);
        return request;
    }

    /// <summary>Gives back an instance made by this service: it is destroyed.</summary>
    public static bool ReleaseInstance(SceneObject? instance)
    {
        if (instance is null)
            return false;
        bool known = s_instances.Remove(instance);
        SceneObject.Destroy(instance);
        return known;
    }

    internal static void ProcessPending()
    {
        if (s_pending.Count == 0)
            return;

        // The two lists trade places rather than the waiting ones being copied out, which would
        // allocate on every frame something is loading. Requests made while results are handed
        // out join the fresh list and wait for a later frame.
        List<IPendingAssetRequest> ready = s_pending;
        s_pending = s_processing;
        s_processing = ready;
        s_pending.Clear();
        for (int i = 0; i < ready.Count; i++)
        {
            IPendingAssetRequest request = ready[i];
            if (request.FramesLeft > 0)
            {
                request.FramesLeft--;
                s_pending.Add(request);
                continue;
            }

            bool fail = s_failing.Contains(request.Key);
            try
            {
                request.Finish(fail);
            }
            catch (Exception e) when (Runtime.CatchComponentExceptions)
            {
                Log.Error($"Loading asset '{request.Key}' failed: {e}");
                request.Abandon();
            }
        }

        ready.Clear();
    }

    /// <summary>An instance destroyed in any way (with a released parent, by a scene unload) is no longer one to release.</summary>
    internal static void ForgetInstance(SceneObject obj) => s_instances.Remove(obj);

    internal static void Reset()
    {
        foreach (IPendingAssetRequest request in s_pending)
            request.Abandon();
        s_pending.Clear();
        s_processing.Clear();
        s_instances.Clear();
        s_failing.Clear();
        LatencyFrames = 1;
        RequestCount = 0;
    }

    /// <summary>Forgets every registration (tests that register their own assets).</summary>
    public static void ClearRegistrations() => s_entries.Clear();

    private static void Enqueue(IPendingAssetRequest request)
    {
        // A latency of n means the result is there n frames after the request's frame.
        request.FramesLeft = Math.Max(0, request.FramesLeft - 1);
        s_pending.Add(request);
        RequestCount++;
    }

    private static object? Resolve(string key)
    {
        if (!s_entries.TryGetValue(key, out Entry? entry))
            return null;
        entry.Loaded ??= entry.Factory();
        return entry.Loaded;
    }

    private sealed class Entry(string key, Func<object> factory, string[] labels)
    {
        public string Key { get; } = key;

        public Func<object> Factory { get; } = factory;

        public string[] Labels { get; } = labels;

        public object? Loaded { get; set; }
    }
}
