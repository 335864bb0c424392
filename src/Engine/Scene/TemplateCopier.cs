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

        // Placement is settled before the copy joins the world, so Awake sees where it stands.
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

        return root;
    }

    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map)
    {
        SceneObject copy = SceneObject.CreateTemplate(source.Name);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (Component c in source.Components)
        {
            if (c.IsDestroyed)
                continue;
            Component clone = c.CloneForCopy();
            map[c] = clone;
            copy.AddDormant(clone);
        }

        for (int i = 0; i < source.Transform.ChildCount; i++)
        {
            SceneObject child = source.Transform.GetChild(i).SceneObject;
            if (child.IsDestroyed)
                continue;
            SceneObject childCopy = CloneTree(child, map);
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

    private static object? Remap(object value, Dictionary<object, object> map)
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

    private static bool IsGeneric(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;
}
