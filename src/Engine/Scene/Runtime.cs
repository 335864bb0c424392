using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Tasks;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Engine.Scene;

/// <summary>
/// The frame loop. One <see cref="Step"/> is one frame:
/// <list type="number">
/// <item>time advances (clamped), pending scene loads and finished asset requests are carried out;</item>
/// <item>Start runs for components that became live since the last frame;</item>
/// <item>FixedUpdate and the systems' fixed steps run as many 50 Hz steps as the frame covers;</item>
/// <item>Update runs on every live component, then the systems' after-update pass (triggers);</item>
/// <item>frame tasks resume, then rendering (when the host draws this frame);</item>
/// <item>end-of-frame tasks resume, and objects destroyed during the frame are removed.</item>
/// </list>
/// Removals wait for the end of the frame so that nothing disappears from under a loop.
/// </summary>
public static class Runtime
{
    private const int MaxFixedStepsPerFrame = 8;
    private static readonly List<Component> s_components = new();
    private static readonly List<Component> s_pendingStart = new();
    private static readonly List<SceneObject> s_destroyQueue = new();
    private static readonly List<Component> s_componentDestroyQueue = new();
    private static readonly List<EngineSystem> s_systems = new();
    private static float s_fixedAccumulator;
    private static bool s_removedSinceCompact;

    /// <summary>Exceptions in component callbacks are logged and the frame goes on (tests may turn this off to see them).</summary>
    public static bool CatchComponentExceptions { get; set; } = true;

    /// <summary>Number of components the loop knows of (awake and not yet removed).</summary>
    public static int ComponentCount => s_components.Count;

    public static int FrameTaskCount => FrameTaskScheduler.Count;

    public static void AddSystem(EngineSystem system)
    {
        if (s_systems.Contains(system))
            return;
        s_systems.Add(system);
        s_systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public static T? GetSystem<T>() where T : EngineSystem
    {
        foreach (EngineSystem system in s_systems)
        {
            if (system is T match)
                return match;
        }

        return null;
    }

    /// <summary>Steps one frame of <paramref name="deltaTime"/> seconds; <paramref name="render"/> draws it.</summary>
    public static void Step(float deltaTime, Action? render = null)
    {
        Time.BeginFrame(deltaTime);
        SceneManager.ProcessPending();
        AssetLoader.ProcessPending();
        RunStarts();

        s_fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (s_fixedAccumulator >= Time.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            s_fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            RunFixedUpdates();
            for (int i = 0; i < s_systems.Count; i++)
                s_systems[i].FixedStep();
        }

        if (steps == MaxFixedStepsPerFrame)
            s_fixedAccumulator = 0f;

        RunUpdates();
        for (int i = 0; i < s_systems.Count; i++)
            s_systems[i].AfterUpdate();

        FrameTaskScheduler.ResumeTasks();
        for (int i = 0; i < s_systems.Count; i++)
            s_systems[i].AfterTasks();

        render?.Invoke();

        FrameTaskScheduler.ResumeEndOfFrame();
        for (int i = 0; i < s_systems.Count; i++)
            s_systems[i].EndOfFrame();
        ProcessDestroys();
    }

    /// <summary>Tells every live component that the app was paused or resumed.</summary>
    public static void NotifyApplicationPause(bool paused) => Broadcast(c => c.OnApplicationPause(paused));

    public static void NotifyApplicationFocus(bool focused) => Broadcast(c => c.OnApplicationFocus(focused));

    public static void NotifyApplicationQuit() => Broadcast(static c => c.OnApplicationQuit());

    /// <summary>Tears down every scene and forgets all state: a clean engine for the next test or run.</summary>
    public static void Reset()
    {
        FrameTaskScheduler.Reset();
        SceneManager.Reset();
        s_components.Clear();
        s_pendingStart.Clear();
        s_destroyQueue.Clear();
        s_componentDestroyQueue.Clear();
        s_fixedAccumulator = 0f;
        AssetLoader.Reset();
        foreach (EngineSystem system in s_systems)
            system.Reset();
        Time.Reset();
        GameRandom.Seed(0);
        Rendering.RenderSettings.Reset();
        Input.TouchInput.Clear();
        Hosting.Application.Reset();
    }

    internal static void Register(Component c)
    {
        if (c.Registered)
            return;
        c.Registered = true;
        s_components.Add(c);
        s_pendingStart.Add(c);
    }

    internal static void StopTasksOf(Component c) => FrameTaskScheduler.StopAll(c);

    internal static void QueueDestroy(SceneObject obj) => s_destroyQueue.Add(obj);

    internal static void QueueDestroy(Component c) => s_componentDestroyQueue.Add(c);

    internal static void NoteDestroyed(SceneObject obj)
    {
        s_removedSinceCompact = true;
        AssetLoader.ForgetInstance(obj);
        for (int i = 0; i < s_systems.Count; i++)
            s_systems[i].ObjectDestroyed(obj);
    }

    private static void RunStarts()
    {
        if (s_pendingStart.Count == 0)
            return;
        int kept = 0;
        int count = s_pendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = s_pendingStart[i];
            if (c.IsDestroyed || c.Started)
                continue;
            if (!c.IsLive)
            {
                s_pendingStart[kept++] = c;
                continue;
            }

            c.Started = true;
            SceneObject.SafeCall(c, static x => x.Start());
        }

        // Components registered by a Start run keep their place for the next frame.
        for (int i = count; i < s_pendingStart.Count; i++)
            s_pendingStart[kept++] = s_pendingStart[i];
        s_pendingStart.RemoveRange(kept, s_pendingStart.Count - kept);
    }

    private static void RunUpdates()
    {
        int count = s_components.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = s_components[i];
            if ((c.Kinds & UpdateKinds.Update) == 0 || !c.IsLive || !c.Started)
                continue;
            if (CatchComponentExceptions)
            {
                try
                {
                    c.Update();
                }
                catch (Exception e)
                {
                    Log.Error($"{c.GetType().Name}.Update failed: {e}", c.IsDestroyed ? null : c.SceneObject);
                }
            }
            else
            {
                c.Update();
            }
        }
    }

    private static void RunFixedUpdates()
    {
        int count = s_components.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = s_components[i];
            if ((c.Kinds & UpdateKinds.FixedUpdate) == 0 || !c.IsLive || !c.Started)
                continue;
            SceneObject.SafeCall(c, static x => x.FixedUpdate());
        }
    }

    private static void Broadcast(Action<Component> call)
    {
        foreach (Component c in s_components.ToArray())
        {
            if (c.IsLive)
                SceneObject.SafeCall(c, call);
        }
    }

    private static void ProcessDestroys()
    {
        while (s_componentDestroyQueue.Count > 0 || s_destroyQueue.Count > 0)
        {
            if (s_componentDestroyQueue.Count > 0)
            {
                Component[] components = s_componentDestroyQueue.ToArray();
                s_componentDestroyQueue.Clear();
                foreach (Component c in components)
                {
                    if (!c.IsDestroyed)
                        c.SceneObject.RemoveComponentNow(c);
                    s_removedSinceCompact = true;
                }
            }

            if (s_destroyQueue.Count > 0)
            {
                SceneObject[] objects = s_destroyQueue.ToArray();
                s_destroyQueue.Clear();
                foreach (SceneObject obj in objects)
                {
                    if (!obj.IsDestroyed)
                        SceneObject.DestroyImmediate(obj);
                }
            }
        }

        if (s_removedSinceCompact)
        {
            s_removedSinceCompact = false;
            s_components.RemoveAll(static c => c.IsDestroyed);
        }

        Rendering.RenderRegistry.Compact();
    }
}
