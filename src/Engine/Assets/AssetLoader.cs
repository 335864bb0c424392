using System.Collections;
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
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
        // Sized for a run's road from the start: a new most of copies out at once, which the
        // first minutes of a session reach again and again, grows nothing mid-run.
        internal List<IPendingAssetRequest> Pending = new(64);
        internal List<IPendingAssetRequest> Processing = new(64);
        internal readonly HashSet<string> Failing = new(StringComparer.Ordinal);
        internal readonly HashSet<SceneObject> Instances = new(1024, ReferenceEqualityComparer.Instance);
        internal int LatencyFrames = 1;
        internal int RequestCount;
        internal int BuiltVersion;

        // Requests given back by their callers (see Recycle), for the next ones.
        internal readonly Stack<AssetRequest<SceneObject>> SpareRequests = new();
    }

    private static State S => Hosting.EngineInstance.Current.Assets;

    /// <summary>Frames between a request and its completion; 0 completes at the start of the next frame's loop.</summary>
    public static int LatencyFrames { get => S.LatencyFrames; set => S.LatencyFrames = value; }

    public static int InstanceCount => S.Instances.Count;

    public static int PendingCount => S.Pending.Count;

    /// <summary>Requests made since the engine was last reset (diagnostics and benchmarks: a frame that makes one is loading something).</summary>
    public static int RequestCount { get => S.RequestCount; private set => S.RequestCount = value; }

    public static void Register(string key, Func<object> factory, params string[] labels) =>
        S.Entries[key] = new Entry(key, factory, labels);

    public static void RegisterTemplate(string key, SceneObject template, params string[] labels)
    {
        S.Entries[key] = new Entry(key, () => template, labels) { Loaded = template };
        S.BuiltVersion++;
    }

    /// <summary>Changes whenever an asset is built or registered built: <see cref="CollectBuiltTemplates"/> may then find more.</summary>
    public static int BuiltVersion => S.BuiltVersion;

    /// <summary>Adds every object template built so far to <paramref name="into"/> (for a host preparing what their copies draw).</summary>
    public static void CollectBuiltTemplates(List<SceneObject> into)
    {
        foreach (Entry entry in S.Entries.Values)
        {
            if (entry.Loaded is SceneObject template)
                into.Add(template);
        }
    }

    public static bool IsRegistered(string key) => S.Entries.ContainsKey(key);

    /// <summary>
    /// Copies of the template under <paramref name="key"/> are used again from now on: an
    /// instance destroyed in any way goes back to the key's pool, and a later instantiation takes
    /// it out again in a new copy's state (see <see cref="InstancePool"/>). For what a running
    /// game makes and destroys all the time.
    /// </summary>
    public static void PoolInstances(string key)
    {
        if (S.Entries.TryGetValue(key, out Entry? entry))
            entry.Pooled = true;
    }

    /// <summary>
    /// Makes copies of a pooled key's template ahead of need, at most <paramref name="most"/> in
    /// this call, until <paramref name="count"/> wait (building the template first if it is not
    /// built yet). True once they do; false also for a key that is not registered or not pooled.
    /// </summary>
    public static bool WarmPool(string key, int count, int most = int.MaxValue)
    {
        State s = S;
        if (s.Failing.Contains(key) || !s.Entries.TryGetValue(key, out Entry? entry) || !entry.Pooled)
            return false;
        return PoolOf(entry) is { } pool && pool.Warm(count, most);
    }

    /// <summary>Whether the asset under <paramref name="key"/> has been built (or was registered built).</summary>
    public static bool IsBuilt(string key) => S.Entries.TryGetValue(key, out Entry? entry) && entry.Loaded is not null;

    /// <summary>The pool of a pooled key (made with its template on first use); null for a key that is not pooled or whose asset is not an object.</summary>
    public static InstancePool? PoolOf(string key) =>
        S.Entries.TryGetValue(key, out Entry? entry) && entry.Pooled ? PoolOf(entry) : null;

    /// <summary>Makes requests for <paramref name="key"/> end with no result (tests of load failures).</summary>
    public static void FailKey(string key) => S.Failing.Add(key);

    public static void ClearFailures() => S.Failing.Clear();

    /// <summary>Loads an asset without instantiating it.</summary>
    public static AssetRequest<T> LoadAsync<T>(string key) where T : class
    {
        if (typeof(T) == typeof(SceneObject) && S.SpareRequests.Count > 0)
        {
            AssetRequest<SceneObject> spare = S.SpareRequests.Pop();
            spare.Reuse(key, LatencyFrames, instantiate: false, null, null, null);
            Enqueue(spare);
            return (AssetRequest<T>)(object)spare;
        }

        var request = new AssetRequest<T>(key, LatencyFrames);
        Enqueue(request);
        return request;
    }

    /// <summary>
    /// Takes back a finished request whose result its caller has read, to serve a later load or
    /// instantiation: for what the running road asks for all the time. The caller must not use
    /// it afterwards. A request not yet finished is left alone.
    /// </summary>
    public static void Recycle(AssetRequest<SceneObject>? request)
    {
        if (request is null || !request.CanBeReused)
            return;
        request.Clear();
        S.SpareRequests.Push(request);
    }

    /// <summary>Instantiates the template registered under <paramref name="key"/> (at a placement when given).</summary>
    public static AssetRequest<SceneObject> InstantiateAsync(string key, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        AssetRequest<SceneObject> request;
        if (S.SpareRequests.Count > 0)
        {
            request = S.SpareRequests.Pop();
            request.Reuse(key, LatencyFrames, instantiate: true, position, rotation, parent);
        }
        else
        {
            request = new AssetRequest<SceneObject>(key, LatencyFrames, instantiate: true, position, rotation, parent);
        }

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
            foreach (Entry entry in S.Entries.Values.ToArray())
            {
                if (Array.IndexOf(entry.Labels, label) < 0 || S.Failing.Contains(entry.Key))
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

    /// <summary>
    /// A routine (for a frame task) that loads every asset carrying <paramref name="label"/>,
    /// one a frame in the order they were registered, calling <paramref name="perAsset"/> for
    /// each that loads: where <see cref="LoadAllAsync{T}"/> builds them all in one frame, this
    /// spreads assets built from code over as many. The keys are read a frame after it starts,
    /// as a request would be carried out, so assets registered meanwhile are among them.
    /// </summary>
    public static IEnumerator LoadEach<T>(string label, Action<T> perAsset) where T : class
    {
        ArgumentNullException.ThrowIfNull(perAsset);
        yield return null;
        var keys = new List<string>();
        foreach (Entry entry in S.Entries.Values)
        {
            if (Array.IndexOf(entry.Labels, label) >= 0)
                keys.Add(entry.Key);
        }

        foreach (string key in keys)
        {
            AssetRequest<T> request = LoadAsync<T>(key);
            yield return request;
            if (request.Result is { } asset)
                perAsset(asset);
        }
    }

    /// <summary>
    /// Builds the asset under <paramref name="key"/> now, on the calling thread, so the request
    /// that later asks for it only finds it: for a host preparing its first screen before the
    /// frames begin, while nothing else uses the engine. False for a key not registered, or one
    /// made to fail.
    /// </summary>
    public static bool Preload(string key)
    {
        if (S.Failing.Contains(key))
            return false;
        return Resolve(key) is not null;
    }

    /// <summary>
    /// Instantiates, in this frame, a template that is already built (preloaded, or loaded
    /// before): a screen whose first frame should already show it need not wait a frame for a
    /// request. Null when it is not built yet, is made to fail or the parent is gone; the caller
    /// then asks for it the usual way.
    /// </summary>
    public static SceneObject? InstantiateIfBuilt(string key, Transform? parent = null)
    {
        State s = S;
        if (s.Failing.Contains(key) || !s.Entries.TryGetValue(key, out Entry? entry) || entry.Loaded is not SceneObject template)
            return null;
        return Place(key, template, null, null, parent);
    }

    /// <summary>A copy of <paramref name="template"/> that this service will take back; null when the parent is gone.</summary>
    private static SceneObject? Place(string key, SceneObject template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (parent is not null && parent.SceneObject.IsDestroyed)
            return null;
        State s = S;
        SceneObject instance = s.Entries.TryGetValue(key, out Entry? entry) && entry.Pooled && PoolOf(entry) is { } pool
            ? position is null && rotation is null ? pool.Take(null, null, parent) : pool.Take(position ?? Vector3.Zero, rotation ?? Quaternion.Identity, parent)
            : position is null && rotation is null
            ? SceneObject.Instantiate(template, parent)
            : SceneObject.Instantiate(template, position ?? Vector3.Zero, rotation ?? Quaternion.Identity, parent);
        s.Instances.Add(instance);
        return instance;
    }

    private static InstancePool? PoolOf(Entry entry)
    {
        if (Resolve(entry.Key) is not SceneObject template)
            return null;
        if (entry.Pool is null || entry.Pool.Template != template)
            entry.Pool = new InstancePool(template);
        return entry.Pool;
    }

    /// <summary>Gives back an instance made by this service: it is destroyed.</summary>
    public static bool ReleaseInstance(SceneObject? instance)
    {
        if (instance is null)
            return false;
        bool known = S.Instances.Remove(instance);
        SceneObject.Destroy(instance);
        return known;
    }

    internal static object? LoadNow(string key) => Resolve(key);

    internal static SceneObject? InstantiateNow(string key, Vector3? position, Quaternion? rotation, Transform? parent) =>
        Resolve(key) is SceneObject template ? Place(key, template, position, rotation, parent) : null;

    internal static void ProcessPending()
    {
        State s = S;
        if (s.Pending.Count == 0)
            return;

        // The two lists trade places rather than the waiting ones being copied out, which would
        // allocate on every frame something is loading. Requests made while results are handed
        // out join the fresh list and wait for a later frame.
        List<IPendingAssetRequest> ready = s.Pending;
        s.Pending = s.Processing;
        s.Processing = ready;
        s.Pending.Clear();
        for (int i = 0; i < ready.Count; i++)
        {
            IPendingAssetRequest request = ready[i];
            if (request.FramesLeft > 0)
            {
                request.FramesLeft--;
                s.Pending.Add(request);
                continue;
            }

            bool fail = s.Failing.Contains(request.Key);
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
    internal static void ForgetInstance(SceneObject obj) => S.Instances.Remove(obj);

    internal static void Reset()
    {
        State s = S;
        foreach (IPendingAssetRequest request in s.Pending)
            request.Abandon();
        s.Pending.Clear();
        s.Processing.Clear();
        s.Instances.Clear();
        s.Failing.Clear();
        s.SpareRequests.Clear();
        LatencyFrames = 1;
        RequestCount = 0;
    }

    /// <summary>Forgets every registration (tests that register their own assets).</summary>
    public static void ClearRegistrations() => S.Entries.Clear();

    private static void Enqueue(IPendingAssetRequest request)
    {
        // A latency of n means the result is there n frames after the request's frame.
        request.FramesLeft = Math.Max(0, request.FramesLeft - 1);
        S.Pending.Add(request);
        RequestCount++;
    }

    private static object? Resolve(string key)
    {
        if (!S.Entries.TryGetValue(key, out Entry? entry))
            return null;
        if (entry.Loaded is null)
        {
            entry.Loaded = entry.Factory();
            S.BuiltVersion++;
        }

        return entry.Loaded;
    }

    internal sealed class Entry(string key, Func<object> factory, string[] labels)
    {
        public string Key { get; } = key;

        public Func<object> Factory { get; } = factory;

        public string[] Labels { get; } = labels;

        public object? Loaded { get; set; }

        public bool Pooled { get; set; }

        public InstancePool? Pool { get; set; }
    }
}
