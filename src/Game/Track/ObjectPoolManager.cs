/*
 * Builds each entry of `pools` in Awake as a queue of inactive copies under this object, then
 * registers itself as the instance that callers reach. SpawnFromPool turns the queue: the front
 * copy is shown, placed, told it was spawned and put at the back. A copy in use therefore stays in
 * its queue, which is how getWholeList and DisableAll reach visible and hidden ones alike.
 */
using System.Numerics;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Track;

/// <summary>
/// Fixed rings of short-lived effects under string tags. Objects are never given back: each
/// call reuses the one handed out longest ago, so a tag shows at most its size at once.
/// </summary>
public class ObjectPoolManager : Component
{
    /// <summary>One ring to create: its tag, what it copies, how many.</summary>
    public sealed class Pool
    {
        public string tag = string.Empty;
        public SceneObject? templateObject;
        public int size = 1;
    }

    public static ObjectPoolManager? Instance => Application.Services.Get<ObjectPoolManager>();

    public List<Pool> pools = new();

    public Dictionary<string, Queue<SceneObject>> poolDictionary = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        Application.Services.SetLive(this);
        poolDictionary = new Dictionary<string, Queue<SceneObject>>(StringComparer.Ordinal);
        foreach (Pool pool in pools)
        {
            var objectPool = new Queue<SceneObject>(pool.size);
            for (int i = 0; i < pool.size; i++)
            {
                SceneObject obj = SceneObject.Instantiate(pool.templateObject!, Transform);
                obj.SetActive(false);
                objectPool.Enqueue(obj);
            }

            // When two entries share a tag, the later ring is the one found under it.
            poolDictionary[pool.tag] = objectPool;
        }
    }

    protected override void OnDestroy()
    {
        Application.Services.ForgetLive(this);
    }

    public SceneObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (!poolDictionary.TryGetValue(tag, out Queue<SceneObject>? queue))
        {
            Log.Warning("Pool with tag" + tag + " does not exist ");
            return null;
        }

        // Needs a ring of at least one copy, as Dequeue throws on an empty queue.
        SceneObject objectToSpawn = queue.Dequeue();
        objectToSpawn.SetActive(true);
        objectToSpawn.Transform.Position = position;
        objectToSpawn.Transform.Rotation = rotation;
        // Called once the copy is active and in place, so an effect restarts where it will be
        // seen.
        objectToSpawn.GetComponent<IPoolObject>()?.onSpawned();
        // With a size of 3, the fourth call gets the first copy again, even if it is still
        // showing.
        queue.Enqueue(objectToSpawn);
        return objectToSpawn;
    }

    public SceneObject[]? getWholeList(string tag)
    {
        if (!poolDictionary.TryGetValue(tag, out Queue<SceneObject>? queue))
        {
            Log.Warning("Pool with tag" + tag + " does not exist ");
            return null;
        }

        return queue.ToArray();
    }

    /// <summary>
    /// Hiding leaves the ring's order alone, so the next spawn takes the same copy it would have
    /// taken anyway.
    /// </summary>
    public void DisableAll(string tag)
    {
        SceneObject[]? all = Instance?.getWholeList(tag);
        if (all is null)
            return;
        foreach (SceneObject obj in all)
            obj.SetActive(false);
    }
}
