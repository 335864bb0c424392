using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace KelvoChase.Engine.Scene;

/// <summary>Per-type facts found by reflection once: overridden callbacks and copyable fields.</summary>
internal static class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, UpdateKinds> s_kinds = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly ConcurrentDictionary<Type, Action<Component, Component>> s_valueCopiers = new();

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

    /// <summary>
    /// Copies every value-type field from the first component to the second, of the same type:
    /// what a copy takes over unchanged (a copy never remaps inside a struct), done without
    /// boxing, so putting a reused copy back to its template's values makes no garbage.
    /// </summary>
    public static Action<Component, Component> ValueCopierOf(Type type) => s_valueCopiers.GetOrAdd(type, static t =>
    {
        var method = new DynamicMethod("CopyValues_" + t.Name, null, new[] { typeof(Component), typeof(Component) }, typeof(ComponentTypeInfo).Module, skipVisibility: true);
        ILGenerator il = method.GetILGenerator();
        for (Type? current = t; current is not null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
        {
            foreach (FieldInfo f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType)
                    continue;
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, current);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, current);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component>>();
    });

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
