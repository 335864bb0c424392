using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Tests.Shared;

/// <summary>
/// Everything that can be read of a copy, one line per object and per component field, with
/// references into the copy written as paths within it and other references by identity: two
/// copies of one template that are in the same state give the same lines.
/// </summary>
internal static class CopyState
{
    private const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Where the world filed a live part (its number and slot there): two parts alive at once never
    // share them, and a reused part is filed anew, as a new one is, when it joins the world.
    private static readonly HashSet<string> s_registrations = new(StringComparer.Ordinal) { "<Id>k__BackingField", "<RegistryIndex>k__BackingField" };

    public static List<string> Describe(SceneObject root)
    {
        var paths = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        Index(root, "", paths);
        var lines = new List<string>();
        Write(root, "", paths, lines);
        return lines;
    }

    private static void Index(SceneObject obj, string path, Dictionary<object, string> paths)
    {
        paths[obj] = path;
        paths[obj.Transform] = path + ".transform";
        for (int i = 0; i < obj.Components.Count; i++)
            paths[obj.Components[i]] = $"{path}.{obj.Components[i].GetType().Name}#{i}";
        for (int i = 0; i < obj.Transform.ChildCount; i++)
            Index(obj.Transform.GetChild(i).SceneObject, $"{path}/{i}:{obj.Transform.GetChild(i).SceneObject.Name}", paths);
    }

    private static void Write(SceneObject obj, string path, Dictionary<object, string> paths, List<string> lines)
    {
        Transform t = obj.Transform;
        lines.Add($"{path} name={obj.Name} layer={obj.Layer} tag={obj.Tag} self={obj.ActiveSelf} live={obj.ActiveInHierarchy} destroyed={obj.IsBeingDestroyed} "
                  + $"pos={V(t.LocalPosition)} rot={Q(t.LocalRotation)} scale={V(t.LocalScale)} world={V(t.Position)} children={t.ChildCount} components={obj.Components.Count}");
        foreach (Component c in obj.Components)
        {
            string at = paths[c];
            lines.Add($"{at} enabled={c.Enabled} live={c.IsActiveAndEnabled} destroyed={c.IsDestroyed}");
            for (Type? type = c.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            {
                foreach (FieldInfo f in type.GetFields(FieldFlags))
                {
                    if (s_registrations.Contains(f.Name))
                        continue;

                    // A cache kept against the transform's move counter: what counts is whether it is
                    // current, as the counter of a reused transform has gone on counting.
                    if (f.Name.Contains("Version", StringComparison.Ordinal) && f.GetValue(c) is int version)
                        lines.Add($"{at}.{f.Name} current={version == c.Transform.Version}");
                    else
                        lines.Add($"{at}.{f.Name} = {Value(f.GetValue(c), paths, 0)}");
                }
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
            Write(t.GetChild(i).SceneObject, $"{path}/{i}:{t.GetChild(i).SceneObject.Name}", paths, lines);
    }

    private static string Value(object? value, Dictionary<object, string> paths, int depth)
    {
        switch (value)
        {
            case null:
                return "null";
            case string s:
                return '"' + s + '"';
            case float f:
                return f.ToString("R", CultureInfo.InvariantCulture);
            case double d:
                return d.ToString("R", CultureInfo.InvariantCulture);
            case Vector3 v:
                return V(v);
            case Quaternion q:
                return Q(q);
            case Delegate del:
                return $"delegate {del.Method.Name} on {Value(del.Target, paths, depth + 1)}";
        }

        if (paths.TryGetValue(value, out string? inside))
            return "@" + inside;
        Type type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
            return Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        if (value is SceneObject or Transform or Component)
            return "outside#" + RuntimeHelpers.GetHashCode(value);
        if (value is IDictionary dictionary)
        {
            var entries = new List<string>();
            foreach (DictionaryEntry e in dictionary)
                entries.Add(Value(e.Key, paths, depth + 1) + ":" + Value(e.Value, paths, depth + 1));
            entries.Sort(StringComparer.Ordinal);
            return "{" + string.Join(",", entries) + "}";
        }

        if (value is IEnumerable sequence)
        {
            var items = new List<string>();
            foreach (object? item in sequence)
                items.Add(Value(item, paths, depth + 1));
            return "[" + string.Join(",", items) + "]";
        }

        // A component's own state kept in an object of its own (an animator's runtime, a
        // player's bindings): read through, as it is part of what the copy is.
        if ((type.IsNested || type.IsValueType) && depth < 3)
        {
            var parts = new List<string>();
            for (Type? t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(FieldFlags))
                    parts.Add(f.Name + "=" + Value(f.GetValue(value), paths, depth + 1));
            }

            return type.Name + "(" + string.Join(";", parts) + ")";
        }

        return type.Name + "#" + RuntimeHelpers.GetHashCode(value);
    }

    private static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R},{v.Y:R},{v.Z:R})");

    private static string Q(Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"({q.X:R},{q.Y:R},{q.Z:R},{q.W:R})");
}
