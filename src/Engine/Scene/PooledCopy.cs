using System.Reflection;

namespace KelvoChase.Engine.Scene;

/// <summary>
/// One copy a pool keeps, beside the template parts it was copied from, in the copier's order:
/// every object (with its parent's place in the list), every component, and which template
/// part each part stands for. This is what lets the copy be put back to a new copy's state.
/// </summary>
internal sealed class PooledCopy
{
    private readonly List<SceneObject> _templateObjects = new();
    private readonly List<SceneObject> _objects = new();
    private readonly List<int> _parents = new();
    private readonly List<int> _firstComponents = new();
    private readonly List<Component> _templateComponents = new();
    private readonly List<Component> _components = new();
    private Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<SceneObject> TemplateObjects => _templateObjects;

    public IReadOnlyList<SceneObject> Objects => _objects;

    public IReadOnlyList<Component> TemplateComponents => _templateComponents;

    public IReadOnlyList<Component> Components => _components;

    public IReadOnlyDictionary<object, object> Map => _map;

    /// <summary>Per component, per field of <see cref="ComponentTypeInfo.FieldsOf"/>: the array or collection made for this copy, to refill next time.</summary>
    public object?[][] Owned { get; private set; } = Array.Empty<object?[]>();

    public SceneObject Root => _objects[0];

    public int AddObject(SceneObject template, SceneObject copy, int parent)
    {
        _templateObjects.Add(template);
        _objects.Add(copy);
        _parents.Add(parent);
        _firstComponents.Add(_components.Count);
        return _objects.Count - 1;
    }

    public void AddComponent(Component template, Component copy)
    {
        _templateComponents.Add(template);
        _components.Add(copy);
    }

    /// <summary>Done copying: keeps the part map and notes which collections are the copy's own.</summary>
    public void Seal(Dictionary<object, object> map)
    {
        _map = new Dictionary<object, object>(map, ReferenceEqualityComparer.Instance);
        Owned = new object?[_components.Count][];
        for (int c = 0; c < _components.Count; c++)
        {
            // Built now, while the pool is filled ahead, rather than at the copy's first reuse in a run.
            ComponentTypeInfo.ValueCopierOf(_components[c].GetType());
            FieldInfo[] fields = ComponentTypeInfo.FieldsOf(_components[c].GetType());
            var owned = new object?[fields.Length];
            for (int f = 0; f < fields.Length; f++)
            {
                if (fields[f].FieldType.IsValueType)
                    continue;
                object? copied = fields[f].GetValue(_components[c]);
                owned[f] = TemplateCopier.IsOwnedCollection(copied, fields[f].GetValue(_templateComponents[c])) ? copied : null;
            }

            Owned[c] = owned;
        }
    }

    /// <summary>
    /// After the copy was torn down as a whole: gives every object back exactly its own
    /// components and children (dropping what was added to it since, which was torn down with
    /// it), and leaves the root parentless. False when a part was taken out of the copy and is
    /// still in use elsewhere: such a copy cannot be handed out again.
    /// </summary>
    public bool Restore()
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject obj = _objects[i];
            if (!obj.IsDestroyed)
                return false;
            Transform? expected = _parents[i] < 0 ? null : _objects[_parents[i]].Transform;
            if (expected is not null && obj.Transform.Parent != expected)
                return false;
        }

        Root.Transform.DetachForReuse();
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject obj = _objects[i];
            List<Component> components = obj.ComponentList;
            components.Clear();
            int end = i + 1 < _objects.Count ? _firstComponents[i + 1] : _components.Count;
            for (int c = _firstComponents[i]; c < end; c++)
                components.Add(_components[c]);
            obj.Transform.Children.Clear();
        }

        for (int i = 1; i < _objects.Count; i++)
            _objects[_parents[i]].Transform.Children.Add(_objects[i].Transform);
        return true;
    }
}
