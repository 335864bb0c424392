using System.Collections.Concurrent;
using System.Reflection;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Animation;

/// <summary>Delivers animation events to the components of an object by method name, with the lookup cached per type.</summary>
internal static class AnimationEventDispatcher
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    public static void Fire(SceneObject target, AnimationEvent e, HashSet<string> warned)
    {
        bool handled = false;
        IReadOnlyList<Component> components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed)
                continue;
            MethodInfo? method = s_methods.GetOrAdd((c.GetType(), e.FunctionName), static key => Find(key.Item1, key.Item2));
            if (method is null)
                continue;
            handled = true;
            Invoke(c, method, e);
        }

        if (!handled && warned.Add(e.FunctionName))
            Log.Warning($"Animation event {e.FunctionName} has no receiver on {target.Name}.", target);
    }

    private static void Invoke(Component c, MethodInfo method, AnimationEvent e)
    {
        ParameterInfo[] parameters = method.GetParameters();
        object?[]? args = null;
        if (parameters.Length == 1)
        {
            Type type = parameters[0].ParameterType;
            args = new object?[]
            {
                type == typeof(string) ? e.StringParameter
                : type == typeof(int) ? e.IntParameter
                : type == typeof(float) ? e.FloatParameter
                : e,
            };
        }

        try
        {
            method.Invoke(c, args);
        }
        catch (TargetInvocationException ex) when (Runtime.CatchComponentExceptions)
        {
            Log.Error($"Animation event {e.FunctionName} on {c} failed: {ex.InnerException}", c.SceneObject);
        }
    }

    /// <summary>A method of that name taking nothing, or one string, int, float or event; one argument wins over none.</summary>
    private static MethodInfo? Find(Type type, string name)
    {
        MethodInfo? none = null;
        for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(Flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                    continue;
                ParameterInfo[] p = m.GetParameters();
                if (p.Length == 1 && (p[0].ParameterType == typeof(string) || p[0].ParameterType == typeof(int)
                        || p[0].ParameterType == typeof(float) || p[0].ParameterType == typeof(AnimationEvent)))
                    return m;
                if (p.Length == 0)
                    none ??= m;
            }
        }

        return none;
    }
}
