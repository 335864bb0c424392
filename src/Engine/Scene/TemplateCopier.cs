using System.Collections;
using System.Numerics;
using System.Reflection;

namespace KelvoChase.Engine.Scene;

/// <summary>
/// Plain copies of object hierarchies. Components are copied field by field; references to
/// objects, transforms and components inside the original are pointed at their copies, and
/// lists, arrays, dictionaries and sets, and whatever a component owns outright
/// (<see cref="ICopiedWithOwner"/>: a button's listeners), are copied so the copy shares nothing
/// mutable with its template. Other references (meshes, materials, data assets) are shared.
/// </summary>
internal static class TemplateCopier
{
    // The maps of finished copies, kept for the next ones on this thread: a map per copy was much of
    // what a running road allocated. A stack, because a copy's Awake may copy something else.
    [ThreadStatic]
    private static Stack<Dictionary<object, object>>? s_spareMaps;

    public static SceneObject Copy(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation) =>
        Copy(original, parent, position, rotation, null, out _);

    /// <summary>A new copy that stays out of the world, with the record a pool needs to put it back to this state later.</summary>
    public static PooledCopy CopyForPool(SceneObject original)
    {
        s_spareMaps ??= new Stack<Dictionary<object, object>>();
        Dictionary<object, object> map = s_spareMaps.Count > 0 ? s_spareMaps.Pop() : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        try
        {
            var record = new PooledCopy();
            SceneObject root = CloneTree(original, map, record, -1);
            foreach (KeyValuePair<object, object> pair in map)
            {
                if (pair.Value is Component component)
                    RemapFields(component, map);
            }

            root.SetActiveSilently(original.ActiveSelf);
            record.Seal(map);
            for (int c = 0; c < record.Components.Count; c++)
                record.Components[c].PrepareForPool();
            return record;
        }
        finally
        {
            map.Clear();
            s_spareMaps.Push(map);
        }
    }

    /// <summary>
    /// Puts a pooled copy back to exactly what <see cref="CopyForPool"/> made of its template:
    /// every object's own state, every component's fields (references into the template pointed
    /// at the copy's own parts, the copy's own arrays and lists refilled rather than made anew),
    /// then places it as <see cref="Copy(SceneObject, Transform?, Vector3?, Quaternion?)"/> does.
    /// </summary>
    public static SceneObject CopyInto(PooledCopy record, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        IReadOnlyList<SceneObject> templates = record.TemplateObjects;
        IReadOnlyList<SceneObject> copies = record.Objects;
        for (int i = 0; i < copies.Count; i++)
            copies[i].ResetForReuse(templates[i]);

        IReadOnlyDictionary<object, object> map = record.Map;
        for (int c = 0; c < record.Components.Count; c++)
        {
            Component template = record.TemplateComponents[c];
            Component copy = record.Components[c];
            copy.ResetForReuse(template);
            ComponentTypeInfo.ValueCopierOf(copy.GetType())(template, copy);
            FieldInfo[] fields = ComponentTypeInfo.FieldsOf(copy.GetType());
            object?[] owned = record.Owned[c];
            for (int f = 0; f < fields.Length; f++)
            {
                FieldInfo field = fields[f];
                if (field.FieldType.IsValueType)
                    continue;
                object? value = field.GetValue(template);
                object? refilled = value is null ? null : RemapInto(value, owned[f], map);
                owned[f] = IsOwnedCollection(refilled, value) ? refilled : null;
                field.SetValue(copy, refilled);
            }
        }

        SceneObject root = copies[0];
        Place(root, parent, position, rotation);
        return root;
    }

    /// <summary>Copies <paramref name="original"/>; <paramref name="copyOf"/> is given the copy of <paramref name="find"/> (a part of the original).</summary>
    public static SceneObject Copy(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation, object? find, out object? copyOf)
    {
        s_spareMaps ??= new Stack<Dictionary<object, object>>();
        Dictionary<object, object> map = s_spareMaps.Count > 0 ? s_spareMaps.Pop() : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject root;
        try
        {
            root = CloneTree(original, map);
            foreach (KeyValuePair<object, object> pair in map)
            {
                if (pair.Value is Component component)
                    RemapFields(component, map);
            }

            copyOf = find is not null && map.TryGetValue(find, out object? found) ? found : null;
        }
        finally
        {
            // Done with before the copy joins the world: nothing below can reach the map.
            map.Clear();
            s_spareMaps.Push(map);
        }

        root.SetActiveSilently(original.ActiveSelf);
        Place(root, parent, position, rotation);
        return root;
    }

    // Placement is settled before the copy joins the world, so Awake sees where it stands.
    private static void Place(SceneObject root, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (parent is null)
        {
            if (position is { } p)
                root.Transform.LocalPosition = p;
            if (rotation is { } r)
                root.Transform.LocalRotation = r;
            root.MoveToScene(SceneManager.CreationScene ?? SceneManager.ActiveScene);
        }
        else
        {
            if (position is { } p)
                root.Transform.LocalPosition = parent.InverseTransformPoint(p);
            if (rotation is { } r)
                root.Transform.LocalRotation = Quaternion.Inverse(parent.Rotation) * r;
            root.Transform.SetParent(parent, worldPositionStays: false);
        }
    }

    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map, PooledCopy? record = null, int parentIndex = -1)
    {
        SceneObject copy = SceneObject.CreateTemplate(source.Name);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        copy.Transform.ReserveChildren(source.Transform.ChildRoom);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        int index = record?.AddObject(source, copy, parentIndex) ?? -1;

        foreach (Component c in source.Components)
        {
            if (c.IsDestroyed)
                continue;
            Component clone = c.CloneForCopy();
            map[c] = clone;
            copy.AddDormant(clone);
            record?.AddComponent(c, clone);
        }

        for (int i = 0; i < source.Transform.ChildCount; i++)
        {
            SceneObject child = source.Transform.GetChild(i).SceneObject;
            if (child.IsDestroyed)
                continue;
            SceneObject childCopy = CloneTree(child, map, record, index);
            childCopy.SetActiveSilently(child.ActiveSelf);
            childCopy.Transform.SetParent(copy.Transform, worldPositionStays: false);
        }

        return copy;
    }

    private static void RemapFields(Component component, Dictionary<object, object> map)
    {
        foreach (FieldInfo field in ComponentTypeInfo.FieldsOf(component.GetType()))
        {
            object? value = field.GetValue(component);
            if (value is null)
                continue;
            object? replaced = Remap(value, map);
            if (!ReferenceEquals(replaced, value))
                field.SetValue(component, replaced);
        }
    }

    private static object? Remap(object value, IReadOnlyDictionary<object, object> map)
    {
        if (map.TryGetValue(value, out object? mapped))
            return mapped;
        switch (value)
        {
            case string or Delegate:
                return value;
            case ICopiedWithOwner owned:
                return owned.CopyForNewOwner();
            case Array array:
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    object? element = copy.GetValue(i);
                    if (element is not null && map.TryGetValue(element, out object? m))
                        copy.SetValue(m, i);
                }

                return copy;
            }

            case IList list when IsGeneric(value.GetType(), typeof(List<>)):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list)!;
                for (int i = 0; i < copy.Count; i++)
                {
                    object? element = copy[i];
                    if (element is not null && map.TryGetValue(element, out object? m))
                        copy[i] = m;
                }

                return copy;
            }

            default:
                Type type = value.GetType();
                if (IsGeneric(type, typeof(Dictionary<,>)) || IsGeneric(type, typeof(HashSet<>)) || IsGeneric(type, typeof(Queue<>)))
                    return Activator.CreateInstance(type, value);
                return value;
        }
    }

    /// <summary>
    /// <see cref="Remap"/> for a copy made before: <paramref name="previous"/>, the array or list
    /// this copy was given last time, is refilled when it still fits, so reuse makes nothing new.
    /// </summary>
    private static object? RemapInto(object value, object? previous, IReadOnlyDictionary<object, object> map)
    {
        if (previous is null || value is ICopiedWithOwner || map.ContainsKey(value))
            return Remap(value, map);
        switch (value)
        {
            case Array array when previous is Array last && last.GetType() == array.GetType() && last.Length == array.Length:
            {
                Array.Copy(array, last, array.Length);
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (int i = 0; i < last.Length; i++)
                    {
                        object? element = last.GetValue(i);
                        if (element is not null && map.TryGetValue(element, out object? m))
                            last.SetValue(m, i);
                    }
                }

                return last;
            }

            case IList list when previous is IList last && last.GetType() == value.GetType() && IsGeneric(value.GetType(), typeof(List<>)):
            {
                last.Clear();
                for (int i = 0; i < list.Count; i++)
                {
                    object? element = list[i];
                    last.Add(element is not null && map.TryGetValue(element, out object? m) ? m : element);
                }

                return last;
            }

            default:
                return Remap(value, map);
        }
    }

    /// <summary>Whether a copy's field holds an array or collection of its own (made for it, not shared with the template).</summary>
    internal static bool IsOwnedCollection(object? copied, object? original) =>
        copied is Array or ICollection && !ReferenceEquals(copied, original);

    private static bool IsGeneric(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;
}
