using System.Numerics;

namespace KelvoChase.Engine.Scene;

/// <summary>
/// Copies of one template that are used again instead of being made anew: a copy handed out by
/// <see cref="Take"/> comes back by itself whenever it is destroyed (released, destroyed with
/// its parent, unloaded with its scene), at the end of that frame, and the next
/// <see cref="Take"/> puts it back to exactly what a new copy of the template is before it joins
/// the world. From outside, a copy taken from a pool cannot be told from
/// <see cref="SceneObject.Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/>'s: the same
/// state, the same wake-up calls in the same order, the same place in every list the engine
/// keeps. Parts added to a copy while it was out are destroyed with it and not kept.
/// </summary>
public sealed class InstancePool
{
    /// <summary>The pools of one engine, for a host that prepares ahead what their copies will need.</summary>
    private sealed class Registry
    {
        internal readonly List<InstancePool> Pools = new();
        internal int Version;
    }

    private readonly Stack<PooledCopy> _free = new();
    private readonly Dictionary<SceneObject, PooledCopy> _copies = new(ReferenceEqualityComparer.Instance);

    public InstancePool(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Template = template;
        Registry registry = R;
        registry.Pools.Add(this);
        registry.Version++;
    }

    /// <summary>Every pool made in the current engine.</summary>
    public static IReadOnlyList<InstancePool> All => R.Pools;

    /// <summary>Changes whenever a pool is made or makes a copy: what <see cref="All"/> holds may then be more.</summary>
    public static int Version => R.Version;

    private static Registry R => Hosting.EngineInstance.Current.Local<Registry>();

    public SceneObject Template { get; }

    /// <summary>Copies waiting to be handed out.</summary>
    public int FreeCount => _free.Count;

    /// <summary>Copies this pool has made in all.</summary>
    public int CopiesMade { get; private set; }

    /// <summary>Copies handed out and not destroyed yet.</summary>
    public int InUse => _copies.Count - _free.Count;

    /// <summary>A copy of the template, placed as <see cref="SceneObject.Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/> places one.</summary>
    public SceneObject Take(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        PooledCopy record = _free.Count > 0 ? _free.Pop() : MakeCopy();
        SceneObject root = TemplateCopier.CopyInto(record, parent, position, rotation);
        root.Pool = this;
        return root;
    }

    /// <summary>Makes copies until <paramref name="count"/> wait (at most <paramref name="most"/> in one call); false while more are needed.</summary>
    public bool Warm(int count, int most = int.MaxValue)
    {
        for (int made = 0; _free.Count < count && made < most; made++)
            _free.Push(MakeCopy());
        return _free.Count >= count;
    }

    internal void TakeBack(SceneObject root)
    {
        if (!_copies.TryGetValue(root, out PooledCopy? record))
            return;
        if (!record.Restore())
        {
            // Part of it lives on elsewhere: let it go rather than hand it out twice.
            _copies.Remove(root);
            root.Pool = null;
            return;
        }

        _free.Push(record);
    }

    private PooledCopy MakeCopy()
    {
        PooledCopy record = TemplateCopier.CopyForPool(Template);
        _copies.Add(record.Root, record);
        CopiesMade++;
        R.Version++;
        return record;
    }
}
