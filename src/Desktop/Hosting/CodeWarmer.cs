using System.Reflection;
using System.Runtime.CompilerServices;

namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// Compiles the game's code on a worker thread while the title is up, so the first loadout, the
/// first run and the first of every pop-up do not stop the window's thread to compile what they
/// run: that compiling, not their own work, is most of a first screen's cost.
/// </summary>
public static class CodeWarmer
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // Compiled code belongs to the process, not to an engine: one warm-up serves every engine
    // the process runs, so this is the process's, not the composition root's.
    private static readonly object s_lock = new();
    private static Task? s_started;

    /// <summary>
    /// Starts compiling every plain method of <paramref name="assemblies"/> at the lowest
    /// priority, once a process (a second call returns the first one's task); the task ends
    /// when all are done.
    /// </summary>
    public static Task Start(params Assembly[] assemblies)
    {
        lock (s_lock)
            return s_started ??= Begin(assemblies);
    }

    private static Task Begin(Assembly[] assemblies)
    {
        var done = new TaskCompletionSource();
        var worker = new Thread(() =>
        {
            foreach (Assembly assembly in assemblies)
                Prepare(assembly);
            done.SetResult();
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "Code warmer",
        };
        worker.Start();
        return done.Task;
    }

    private static void Prepare(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(static t => t is not null).ToArray()!;
        }

        foreach (Type type in types)
        {
            // Generic code is compiled per use; there is nothing to do ahead for it.
            if (type.ContainsGenericParameters)
                continue;
            foreach (MethodInfo method in type.GetMethods(Declared))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0)
                    continue;
                Compile(method.MethodHandle);
            }

            foreach (ConstructorInfo constructor in type.GetConstructors(Declared))
            {
                if (!constructor.IsStatic)
                    Compile(constructor.MethodHandle);
            }
        }
    }

    private static void Compile(RuntimeMethodHandle handle)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(handle);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidOperationException or NotSupportedException)
        {
            // A method the runtime will not compile ahead (a P/Invoke stub, a special shape) is compiled when first called, as before.
        }
    }
}
