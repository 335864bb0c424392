using System.Buffers;
using System.Numerics;
using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Engine.Scene;

/// <summary>
/// A node of the scene graph: a name, a layer, an active flag, a transform and components.
/// An object made with <c>new</c> joins the scene being built, or the active scene; a
/// template (<see cref="CreateTemplate"/>) belongs to no scene and stays dormant until copied.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private GameScene? _rootScene;
    private int _layer;

    public SceneObject(string name = "Object")
        : this(name, SceneManager.CreationScene)
    {
    }

    private SceneObject(string name, GameScene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        if (scene is not null)
        {
            _rootScene = scene;
            scene.AddRoot(this);
            UpdateHierarchyState();
        }
    }

    /// <summary>Makes a dormant object outside every scene, to be copied with <see cref="Instantiate(SceneObject, Transform?)"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>Object layer 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is < 0 or > 31 ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    /// <summary>Free-form tag, used by pools and lookups.</summary>
    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, and part of a loaded scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    internal bool DestroyPending { get; set; }

    /// <summary>The pool a copy goes back to once it is destroyed (set on the roots a pool hands out).</summary>
    internal InstancePool? Pool { get; set; }

    internal List<Component> ComponentList => _components;

    /// <summary>Destroyed, or due to be at the end of this frame.</summary>
    public bool IsBeingDestroyed => DestroyPending || IsDestroyed;

    /// <summary>The scene this object's root belongs to, or null for templates.</summary>
    public GameScene? Scene => Root._rootScene;

    public SceneObject Root
    {
        get
        {
            Transform t = Transform;
            while (t.Parent is not null)
                t = t.Parent;
            return t.SceneObject;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        _activeSelf = value;
        UpdateHierarchyState();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddExisting(component);
        return component;
    }

    /// <summary>Adds a copied component without waking it; the copier wakes the whole copy at once.</summary>
    internal void AddDormant(Component component)
    {
        component.Attach(this);
        component.Kinds = ComponentTypeInfo.KindsOf(component.GetType());
        _components.Add(component);
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    /// <summary>Puts a torn-down copy's own state back to what a new copy of <paramref name="template"/> starts with.</summary>
    internal void ResetForReuse(SceneObject template)
    {
        Name = template.Name;
        _layer = template._layer;
        Tag = template.Tag;
        _activeSelf = template._activeSelf;
        _activeInHierarchy = false;
        _rootScene = null;
        IsDestroyed = false;
        DestroyPending = false;
        Transform.LocalPosition = template.Transform.LocalPosition;
        Transform.LocalRotation = template.Transform.LocalRotation;
        Transform.LocalScale = template.Transform.LocalScale;
    }

    internal void AddExisting(Component component)
    {
        component.Attach(this);
        component.Kinds = ComponentTypeInfo.KindsOf(component.GetType());
        _components.Add(component);
        RefreshComponent(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T match && !c.IsDestroyed)
                return match;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T match && !c.IsDestroyed)
                results.Add(match);
        }
    }

    /// <summary>First match on this object or below it, depth first; inactive children only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene is not null)
            return null;
        T? own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (Transform child in Transform.Children)
        {
            SceneObject o = child.SceneObject;
            if (!includeInactive && !o._activeSelf)
                continue;
            T? found = o.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !_activeSelf)
            return;
        GetComponents(results);
        foreach (Transform child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(includeInactive, results);
    }

    /// <summary>First match on this object or one of its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found is not null)
                return found;
        }

        return null;
    }

    /// <summary>Finds a descendant by a "/"-separated path of names.</summary>
    public SceneObject? Find(string path)
    {
        // Walked without splitting: an animation binds its curves by path each time a player
        // takes on an object, and a split would be garbage every time.
        Transform? t = Transform;
        ReadOnlySpan<char> rest = path;
        while (true)
        {
            int slash = rest.IndexOf('/');
            t = t.Find(slash < 0 ? rest : rest[..slash]);
            if (t is null)
                return null;
            if (slash < 0)
                return t.SceneObject;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Keeps this root object alive when other scenes are loaded in place of its own.</summary>
    public void DontDestroyOnLoad()
    {
        if (Transform.Parent is not null)
        {
            Log.Warning("Only root objects can be kept across scene loads.", this);
            return;
        }

        MoveToScene(SceneManager.PersistentScene);
    }

    internal void MoveToScene(GameScene scene)
    {
        if (Transform.Parent is not null)
            return;
        _rootScene?.RemoveRoot(this);
        _rootScene = scene;
        scene.AddRoot(this);
        UpdateHierarchyState();
    }

    /// <summary>Destroys the object and everything under it at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyPending)
            return;
        obj.DestroyPending = true;
        Runtime.QueueDestroy(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
            return;
        Runtime.QueueDestroy(component);
    }

    /// <summary>Destroys now rather than at the end of the frame (scene teardown, tests).</summary>
    public static void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        obj.Transform.Parent?.DetachChildForDestroy(obj.Transform);
        obj.TearDown();
    }

    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        TemplateCopier.Copy(original, parent, null, null);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        TemplateCopier.Copy(original, parent, position, rotation);

    /// <summary>Copies the object that <paramref name="original"/> sits on and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        TemplateCopier.Copy(original.SceneObject, parent, null, null, original, out object? copy);
        return (T)copy!;
    }

    internal void TearDown()
    {
        // A snapshot, as a child's teardown may change the list; rented, so a road that tears
        // segments down all run long makes no garbage doing it.
        List<Transform> children = Transform.Children;
        int count = children.Count;
        if (count > 0)
        {
            Transform[] snapshot = ArrayPool<Transform>.Shared.Rent(count);
            children.CopyTo(snapshot);
            try
            {
                for (int i = 0; i < count; i++)
                    snapshot[i].SceneObject.TearDown();
            }
            finally
            {
                ArrayPool<Transform>.Shared.Return(snapshot, clearArray: true);
            }
        }

        bool wasLive = _activeInHierarchy;
        _activeInHierarchy = false;
        foreach (Component c in _components)
        {
            if (c.IsLive)
            {
                c.IsLive = false;
                Runtime.StopTasksOf(c);
                SafeCall(c, static x => x.OnDisable());
            }
        }

        foreach (Component c in _components)
        {
            // A switched-off component may still have tasks running; they end with the object.
            Runtime.StopTasksOf(c);
            if (!c.IsDestroyed)
            {
                c.IsDestroyed = true;
                if (c.Awoken || wasLive)
                    SafeCall(c, static x => x.OnDestroy());
            }
        }

        IsDestroyed = true;
        if (Transform.Parent is null)
            _rootScene?.RemoveRoot(this);
        _rootScene = null;
        Runtime.NoteDestroyed(this);
        if (Pool is not null)
            Runtime.NoteRecycled(this);
    }

    internal void RemoveComponentNow(Component c)
    {
        if (c.IsLive)
        {
            c.IsLive = false;
            Runtime.StopTasksOf(c);
            SafeCall(c, static x => x.OnDisable());
        }

        Runtime.StopTasksOf(c);
        c.IsDestroyed = true;
        if (c.Awoken)
            SafeCall(c, static x => x.OnDestroy());
        _components.Remove(c);
    }

    internal void OnParentChanged()
    {
        if (Transform.Parent is not null && _rootScene is not null)
        {
            _rootScene.RemoveRoot(this);
            _rootScene = null;
        }
        else if (Transform.Parent is null && _rootScene is null && !IsDestroyed)
        {
            // Unparented objects that were part of the world stay in it.
            GameScene? scene = SceneManager.CreationScene;
            if (scene is not null)
            {
                _rootScene = scene;
                scene.AddRoot(this);
            }
        }

        UpdateHierarchyState();
    }

    /// <summary>Recomputes active-in-hierarchy here and below, firing the lifecycle calls that follow from it.</summary>
    internal void UpdateHierarchyState()
    {
        if (IsDestroyed)
            return;
        bool parentActive = Transform.Parent is null ? _rootScene is not null && _rootScene.IsLoaded : Transform.Parent.SceneObject._activeInHierarchy;
        bool now = _activeSelf && parentActive;
        bool changed = now != _activeInHierarchy;
        _activeInHierarchy = now;
        if (changed || now)
        {
            // Iterate by index: an Awake may add components to this object.
            for (int i = 0; i < _components.Count; i++)
                RefreshComponent(_components[i]);
        }

        if (!changed && !now)
            return;
        for (int i = 0; i < Transform.Children.Count; i++)
            Transform.Children[i].SceneObject.UpdateHierarchyState();
    }

    internal void RefreshComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (_activeInHierarchy && !c.Awoken)
        {
            c.Awoken = true;
            Runtime.Register(c);
            SafeCall(c, static x => x.Awake());
            if (c.IsDestroyed || !_activeInHierarchy)
                return;
        }

        bool live = _activeInHierarchy && c.Enabled;

        // Tasks end with their object's activity even on a component that was already switched off.
        if (!_activeInHierarchy && !c.IsLive)
            Runtime.StopTasksOf(c);
        if (live == c.IsLive)
            return;
        c.IsLive = live;
        if (live)
        {
            Runtime.NoteLive(c);
            SafeCall(c, static x => x.OnEnable());
        }
        else
        {
            if (!_activeInHierarchy)
                Runtime.StopTasksOf(c);
            SafeCall(c, static x => x.OnDisable());
        }
    }

    internal static void SafeCall(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e) when (Runtime.CatchComponentExceptions)
        {
            Log.Error($"{c.GetType().Name} failed: {e}", c.IsDestroyed ? null : c.SceneObject);
        }
    }

    public override string ToString() => Name;
}
