/*
 * Holds a scene's top-level objects in the order they were added and reaches deeper ones through
 * their transforms, both to search by name and to tear the scene down root by root.
 */
namespace KelvoChase.Engine.Scene;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class GameScene
{
    private readonly List<SceneObject> _roots = new();

    internal GameScene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The scene of objects kept across loads.</summary>
    public bool IsPersistent { get; }

    /// <summary>
    /// A live view, not a copy: adding or removing a root while enumerating it throws.
    /// </summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
            _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    /// <summary>Finds an object by name among the roots and their descendants.</summary>
    public SceneObject? Find(string name)
    {
        foreach (SceneObject root in _roots)
        {
            // Depth first: a match deep under the first root wins over a second root of that name.
            SceneObject? found = FindIn(root, name);
            if (found is not null)
                return found;
        }

        return null;
    }

    internal void TearDown()
    {
        IsLoaded = false;
        // Walks a snapshot, so a RemoveRoot call during a root's teardown cannot invalidate the
        // loop.
        foreach (SceneObject root in _roots.ToArray())
            root.TearDown();
        _roots.Clear();
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (obj.Name == name)
            return obj;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            SceneObject? found = FindIn(obj.Transform.GetChild(i).SceneObject, name);
            if (found is not null)
                return found;
        }

        return null;
    }

    public override string ToString() => Name;
}
