using System.Collections.Concurrent;
using System.Reflection;

namespace KelvoChase.Engine.Scene;

/// <summary>Per-type facts found by reflection once: overridden callbacks and copyable fields.</summary>
internal static class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, UpdateKinds> s_kinds = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static UpdateKinds KindsOf(Type type) => s_kinds.GetOrAdd(type, static t =>
    {
        UpdateKinds kinds = UpdateKinds.None;
        if (Overrides(t, "Update"))
            kinds |= UpdateKinds.Update;
        if (Overrides(t, "FixedUpdate"))
            kinds |= UpdateKinds.FixedUpdate;
        if (t.IsDefined(typeof(Hosting.PresentationOnlyAttribute), inherit: true))
            kinds |= UpdateKinds.PresentationOnly;
        return kinds;
    });

    /// <summary>Every instance field declared below <see cref="Component"/>, private ones of base classes included.</summary>
    public static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (Type? current = t; current is not null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
        {
            foreach (FieldInfo f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType || f.FieldType.IsGenericType)
                    fields.Add(f);
            }
        }

        return fields.ToArray();
    });

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
