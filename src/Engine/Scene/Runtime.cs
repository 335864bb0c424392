using System.Buffers;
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
    private const int ManyParts = 4096;
    private const int FewParts = 128;

    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        // The lists start at about what a run holds, so that its first minute, when the road
        // fills up, does not grow them frame after frame.
        internal readonly List<Component> Components = new(ManyParts);

        // The loops walk only the components that have the callback: most have neither, and a
        // frame that touched every component would spend its time fetching them from memory.
        internal readonly List<Component> Updaters = new(ManyParts);
        internal readonly List<Component> FixedUpdaters = new(FewParts);
        internal readonly List<Component> PendingStart = new(FewParts);
        internal readonly List<SceneObject> DestroyQueue = new(FewParts);
        internal readonly List<Component> ComponentDestroyQueue = new(FewParts);

        // Pooled copies torn down this frame: they go back to their pools once the frame's
        // lists no longer hold their components, so a copy handed out again registers anew.
        internal readonly List<SceneObject> Recycled = new(FewParts);
        internal readonly List<EngineSystem> Systems = new();
        internal float FixedAccumulator;
        internal bool RemovedSinceCompact;

        // Set when a component that has not started may have become live: without it, the
        // components of switched-off menus would be looked at again every frame.
        internal bool StartsDue;
        internal bool CatchComponentExceptions = true;
        internal bool Stepping;
    }

    private static State S => Hosting.EngineInstance.Current.RuntimeState;

    private const int MaxFixedStepsPerFrame = 8;

    /// <summary>Exceptions in component callbacks are logged and the frame goes on (tests may turn this off to see them).</summary>
    public static bool CatchComponentExceptions { get => S.CatchComponentExceptions; set => S.CatchComponentExceptions = value; }

    /// <summary>Number of components the loop knows of (awake and not yet removed).</summary>
    public static int ComponentCount => S.Components.Count;

    public static int FrameTaskCount => FrameTaskScheduler.Count;

    public static void AddSystem(EngineSystem system)
    {
        if (S.Systems.Contains(system))
            return;
        S.Systems.Add(system);
        S.Systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public static T? GetSystem<T>() where T : EngineSystem
    {
        foreach (EngineSystem system in S.Systems)
        {
            if (system is T match)
                return match;
        }

        return null;
    }

    /// <summary>
    /// True while a frame is being stepped; false between frames, where hosts deliver clicks and
    /// keys. Code that records what happened when (a run's replay) tells the two apart by it.
    /// </summary>
    public static bool IsStepping => S.Stepping;

    /// <summary>Steps one frame of <paramref name="deltaTime"/> seconds; <paramref name="render"/> draws it.</summary>
    public static void Step(float deltaTime, Action? render = null)
    {
        State s = S;
        s.Stepping = true;
        try
        {
            StepFrame(s, deltaTime, render);
        }
        finally
        {
            s.Stepping = false;
        }
    }

    private static void StepFrame(State s, float deltaTime, Action? render)
    {
        Time.BeginFrame(deltaTime);
        SceneManager.ProcessPending();
        AssetLoader.ProcessPending();
        RunStarts();

        s.FixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (s.FixedAccumulator >= Time.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            s.FixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            RunFixedUpdates();
            for (int i = 0; i < s.Systems.Count; i++)
                s.Systems[i].FixedStep();
        }

        if (steps == MaxFixedStepsPerFrame)
            s.FixedAccumulator = 0f;

        RunUpdates();
        for (int i = 0; i < s.Systems.Count; i++)
            s.Systems[i].AfterUpdate();

        FrameTaskScheduler.ResumeTasks();
        for (int i = 0; i < s.Systems.Count; i++)
            s.Systems[i].AfterTasks();

        render?.Invoke();

        FrameTaskScheduler.ResumeEndOfFrame();
        for (int i = 0; i < s.Systems.Count; i++)
            s.Systems[i].EndOfFrame();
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
        S.Components.Clear();
        S.Updaters.Clear();
        S.FixedUpdaters.Clear();
        S.PendingStart.Clear();
        S.DestroyQueue.Clear();
        S.ComponentDestroyQueue.Clear();
        S.Recycled.Clear();
        S.FixedAccumulator = 0f;
        AssetLoader.Reset();
        foreach (EngineSystem system in S.Systems)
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
        State s = S;
        s.Components.Add(c);
        if ((c.Kinds & UpdateKinds.Update) != 0)
            s.Updaters.Add(c);
        if ((c.Kinds & UpdateKinds.FixedUpdate) != 0)
            s.FixedUpdaters.Add(c);
        s.PendingStart.Add(c);
        s.StartsDue = true;
    }

    /// <summary>A component was switched on; if it never started, the next frame starts it.</summary>
    internal static void NoteLive(Component c)
    {
        if (!c.Started)
            S.StartsDue = true;
    }

    internal static void StopTasksOf(Component c) => FrameTaskScheduler.StopAll(c);

    internal static void QueueDestroy(SceneObject obj) => S.DestroyQueue.Add(obj);

    internal static void QueueDestroy(Component c) => S.ComponentDestroyQueue.Add(c);

    internal static void NoteRecycled(SceneObject obj) => S.Recycled.Add(obj);

    internal static void NoteDestroyed(SceneObject obj)
    {
        S.RemovedSinceCompact = true;
        AssetLoader.ForgetInstance(obj);
        for (int i = 0; i < S.Systems.Count; i++)
            S.Systems[i].ObjectDestroyed(obj);
    }

    private static void RunStarts()
    {
        State s = S;
        if (s.PendingStart.Count == 0 || !s.StartsDue)
            return;

        // Cleared before the walk: a Start that switches on a component already passed sets it again.
        s.StartsDue = false;
        int kept = 0;
        int count = s.PendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = s.PendingStart[i];
            if (c.IsDestroyed || c.Started)
                continue;
            if (!c.IsLive)
            {
                s.PendingStart[kept++] = c;
                continue;
            }

            c.Started = true;
            SceneObject.SafeCall(c, static x => x.Start());
        }

        // Components registered by a Start run keep their place for the next frame.
        for (int i = count; i < s.PendingStart.Count; i++)
            s.PendingStart[kept++] = s.PendingStart[i];
        s.PendingStart.RemoveRange(kept, s.PendingStart.Count - kept);
    }

    private static void RunUpdates()
    {
        State s = S;
        List<Component> updaters = s.Updaters;
        UpdateKinds skipped = Hosting.EngineInstance.Current.Presents ? UpdateKinds.None : UpdateKinds.PresentationOnly;
        int count = updaters.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = updaters[i];
            if (!c.IsLive || !c.Started || (c.Kinds & skipped) != 0)
                continue;
            if (s.CatchComponentExceptions)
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
        State s = S;
        List<Component> fixedUpdaters = s.FixedUpdaters;
        int count = fixedUpdaters.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = fixedUpdaters[i];
            if (!c.IsLive || !c.Started)
                continue;
            SceneObject.SafeCall(c, static x => x.FixedUpdate());
        }
    }

    private static void Broadcast(Action<Component> call)
    {
        foreach (Component c in S.Components.ToArray())
        {
            if (c.IsLive)
                SceneObject.SafeCall(c, call);
        }
    }

    private static void ProcessDestroys()
    {
        State s = S;
        while (s.ComponentDestroyQueue.Count > 0 || s.DestroyQueue.Count > 0)
        {
            if (s.ComponentDestroyQueue.Count > 0)
            {
                int count = s.ComponentDestroyQueue.Count;
                Component[] components = ArrayPool<Component>.Shared.Rent(count);
                s.ComponentDestroyQueue.CopyTo(components);
                s.ComponentDestroyQueue.Clear();
                for (int i = 0; i < count; i++)
                {
                    Component c = components[i];
                    if (!c.IsDestroyed)
                        c.SceneObject.RemoveComponentNow(c);
                    s.RemovedSinceCompact = true;
                }

                ArrayPool<Component>.Shared.Return(components, clearArray: true);
            }

            if (s.DestroyQueue.Count > 0)
            {
                int count = s.DestroyQueue.Count;
                SceneObject[] objects = ArrayPool<SceneObject>.Shared.Rent(count);
                s.DestroyQueue.CopyTo(objects);
                s.DestroyQueue.Clear();
                for (int i = 0; i < count; i++)
                {
                    if (!objects[i].IsDestroyed)
                        SceneObject.DestroyImmediate(objects[i]);
                }

                ArrayPool<SceneObject>.Shared.Return(objects, clearArray: true);
            }
        }

        if (s.RemovedSinceCompact)
        {
            s.RemovedSinceCompact = false;
            s.Components.RemoveAll(static c => c.IsDestroyed);
            s.Updaters.RemoveAll(static c => c.IsDestroyed);
            s.FixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        }

        Rendering.RenderRegistry.Compact();

        for (int i = 0; i < s.Recycled.Count; i++)
            s.Recycled[i].Pool?.TakeBack(s.Recycled[i]);
        s.Recycled.Clear();
    }
}
