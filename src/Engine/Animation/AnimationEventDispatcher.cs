using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Animation;

/// <summary>
/// Delivers animation events to the components of an object by method name. The receiver is
/// found once per type and name and compiled into a call, so an event (a footstep, a wheel's
/// bump) fired every few frames makes no garbage: no argument array, no boxing.
/// </summary>
internal static class AnimationEventDispatcher
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type, string), Receiver?> s_receivers = new();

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
            Receiver? receiver = s_receivers.GetOrAdd((c.GetType(), e.FunctionName), s_make);
            if (receiver is null)
                continue;
            handled = true;
            Invoke(c, receiver, e);
        }

        if (!handled && warned.Add(e.FunctionName))
            Log.Warning($"Animation event {e.FunctionName} has no receiver on {target.Name}.", target);
    }

    /// <summary>
    /// Makes the receivers of <paramref name="clip"/>'s events among <paramref name="target"/>'s
    /// components ahead of their first firing, which comes in the middle of a run. Compiling a
    /// receiver takes milliseconds, so it is done on a worker: what is asked for meanwhile is
    /// compiled where it is asked, as it always was, and the same receiver comes out either way.
    /// </summary>
    public static void Prepare(SceneObject target, AnimationClip clip)
    {
        IReadOnlyList<AnimationEvent> events = clip.Events;
        if (events.Count == 0)
            return;
        IReadOnlyList<Component> components = target.Components;
        List<(Type, string)>? missing = null;
        for (int i = 0; i < events.Count; i++)
        {
            for (int j = 0; j < components.Count; j++)
            {
                (Type, string) key = (components[j].GetType(), events[i].FunctionName);
                if (!s_receivers.ContainsKey(key))
                    (missing ??= new List<(Type, string)>()).Add(key);
            }
        }

        if (missing is not null)
            Task.Run(() => missing.ForEach(static key => s_receivers.GetOrAdd(key, s_make)));
    }

    private static readonly Func<(Type, string), Receiver?> s_make = static key => Receiver.For(key.Item1, Find(key.Item1, key.Item2));

    private static void Invoke(Component c, Receiver receiver, AnimationEvent e)
    {
        try
        {
            receiver.Call(c, e);
        }
        catch (Exception ex) when (Runtime.CatchComponentExceptions)
        {
            Log.Error($"Animation event {e.FunctionName} on {c} failed: {ex}", c.SceneObject);
        }
    }

    /// <summary>A receiving method compiled into a call that passes the event's argument of the method's kind.</summary>
    private sealed class Receiver(Action<Component, AnimationEvent> call)
    {
        public Action<Component, AnimationEvent> Call { get; } = call;

        public static Receiver? For(Type type, MethodInfo? method)
        {
            if (method is null)
                return null;
            ParameterExpression component = Expression.Parameter(typeof(Component), "component");
            ParameterExpression evt = Expression.Parameter(typeof(AnimationEvent), "e");
            ParameterInfo[] parameters = method.GetParameters();
            Expression[] args = parameters.Length == 0 ? Array.Empty<Expression>() : new[] { Argument(parameters[0].ParameterType, evt) };
            MethodCallExpression body = Expression.Call(Expression.Convert(component, type), method, args);
            return new Receiver(Expression.Lambda<Action<Component, AnimationEvent>>(body, component, evt).Compile());
        }

        private static Expression Argument(Type type, ParameterExpression evt) =>
            type == typeof(string) ? Expression.Property(evt, nameof(AnimationEvent.StringParameter))
            : type == typeof(int) ? Expression.Property(evt, nameof(AnimationEvent.IntParameter))
            : type == typeof(float) ? Expression.Property(evt, nameof(AnimationEvent.FloatParameter))
            : evt;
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
