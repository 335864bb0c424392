using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using Material = KelvoChase.Engine.Rendering.Material;
using Mesh = KelvoChase.Engine.Rendering.Mesh;

namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// What the scene may draw before it draws it: the mesh and material of every renderer on a
/// built template, on a pool's template and on every object of the loaded scenes, awake or
/// not. Copies made later from these draw the same pairs, so preparing them while a screen
/// fills its pools keeps that work out of the frames that then show the copies. It looks again
/// only when something new was built, pooled or loaded, and it reads the scene, not the game.
/// </summary>
internal sealed class DrawForecast
{
    private readonly List<SceneObject> _templates = new();
    private readonly Dictionary<SceneObject, int> _renderersOf = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<(Mesh, Material)> _known = new();
    private readonly Queue<(Mesh Mesh, Material Material)> _pending = new();
    private readonly List<GameScene> _scenes = new();
    private readonly Stack<Transform> _walk = new();
    private int _poolVersion = -1;
    private int _builtVersion = -1;

    /// <summary>Renderers on the copies the pools have made: how many more may come into view than the scene holds now.</summary>
    public int PooledRenderers { get; private set; }

    /// <summary>Pairs found and not handed out yet.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Looks for what is new since the last look; true when something was.</summary>
    public bool Look()
    {
        int pools = InstancePool.Version, built = AssetLoader.BuiltVersion;
        bool scenes = ScenesChanged();
        if (pools == _poolVersion && built == _builtVersion && !scenes)
            return false;

        if (built != _builtVersion || scenes)
        {
            _templates.Clear();
            AssetLoader.CollectBuiltTemplates(_templates);
            foreach (SceneObject template in _templates)
                CountTemplate(template);
            foreach (GameScene scene in _scenes)
            {
                IReadOnlyList<SceneObject> roots = scene.RootObjects;
                for (int i = 0; i < roots.Count; i++)
                    Walk(roots[i]);
            }
        }

        // Indexed: a foreach over a read-only list makes an enumerator, and pools are counted on most loadout frames.
        int pooled = 0;
        IReadOnlyList<InstancePool> all = InstancePool.All;
        for (int i = 0; i < all.Count; i++)
            pooled += CountTemplate(all[i].Template) * all[i].CopiesMade;
        PooledRenderers = pooled;
        _poolVersion = pools;
        _builtVersion = built;
        return true;
    }

    public bool TryNext(out Mesh mesh, out Material material)
    {
        if (_pending.TryDequeue(out (Mesh Mesh, Material Material) next))
        {
            (mesh, material) = next;
            return true;
        }

        mesh = null!;
        material = null!;
        return false;
    }

    private bool ScenesChanged()
    {
        IReadOnlyList<GameScene> loaded = SceneManager.LoadedScenes;
        bool same = loaded.Count == _scenes.Count;
        for (int i = 0; same && i < loaded.Count; i++)
            same = ReferenceEquals(loaded[i], _scenes[i]);
        if (same)
            return false;
        _scenes.Clear();
        for (int i = 0; i < loaded.Count; i++)
            _scenes.Add(loaded[i]);
        return true;
    }

    private int CountTemplate(SceneObject template)
    {
        if (!_renderersOf.TryGetValue(template, out int count))
        {
            count = Walk(template);
            _renderersOf.Add(template, count);
        }

        return count;
    }

    /// <summary>Notes every pair under <paramref name="root"/> (inactive parts too); the renderers found.</summary>
    private int Walk(SceneObject root)
    {
        int renderers = 0;
        _walk.Clear();
        _walk.Push(root.Transform);
        while (_walk.TryPop(out Transform? t))
        {
            SceneObject obj = t.SceneObject;
            // Not the renderer's own mesh look-up: that keeps what it finds, and a template must stay as it was built.
            if (!obj.IsDestroyed && obj.TryGetComponent(out MeshRenderer renderer) && obj.TryGetComponent(out MeshFilter filter))
            {
                renderers++;
                if (renderer.Material is { } material && filter.Mesh is { } mesh && _known.Add((mesh, material)))
                    _pending.Enqueue((mesh, material));
            }

            for (int i = 0; i < t.ChildCount; i++)
                _walk.Push(t.GetChild(i));
        }

        return renderers;
    }
}
