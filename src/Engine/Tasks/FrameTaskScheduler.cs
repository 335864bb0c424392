using System.Collections;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Tasks;

/// <summary>Runs the frame tasks of every component: once after the updates, once at the end of the frame.</summary>
internal static class FrameTaskScheduler
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        // Room for a run's routines from the start.
        internal readonly List<FrameTask> Tasks = new(256);

        // Recycled handles whose routine has ended, for the next routine started that way.
        internal readonly Stack<FrameTask> Spare = new(64);
    }

    /// <summary>Makes handles ahead, until <paramref name="count"/> wait for routines started as recycled ones.</summary>
    public static void ReserveRecycled(int count)
    {
        Stack<FrameTask> spare = S.Spare;
        while (spare.Count < count)
        {
            var task = new FrameTask(null, EmptyRoutine.Instance, recycled: true);
            task.Stop();
            spare.Push(task);
        }
    }

    private sealed class EmptyRoutine : IEnumerator
    {
        public static readonly EmptyRoutine Instance = new();

        public object? Current => null;

        public bool MoveNext() => false;

        public void Reset()
        {
        }
    }

    private static State S => Hosting.EngineInstance.Current.Tasks;

    public static int Count => S.Tasks.Count;

    public static FrameTask Start(Component owner, IEnumerator routine, bool recycled = false)
    {
        State s = S;
        FrameTask task;
        if (recycled && s.Spare.Count > 0)
        {
            task = s.Spare.Pop();
            task.Reuse(owner, routine);
        }
        else
        {
            task = new FrameTask(owner, routine, recycled);
        }

        // Counted before anything can stop it: Stop gives the count back.
        owner.RunningTasks++;
        if (!owner.IsLive && !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Frame task couldn't be started because {owner.Name} is inactive.", owner.SceneObject);
            task.Stop();
            if (task.IsRecycled)
                s.Spare.Push(task);
            return task;
        }

        RunFirstStep(task);
        return task;
    }

    private static void RunFirstStep(FrameTask task)
    {
        bool running;
        try
        {
            running = task.Advance();
        }
        catch (Exception e) when (Runtime.CatchComponentExceptions)
        {
            Fail(task, e);
            return;
        }

        if (running)
            S.Tasks.Add(task);
        else if (task.IsRecycled)
            S.Spare.Push(task);
    }

    public static void StopAll(Component owner)
    {
        if (owner.RunningTasks <= 0)
            return;
        foreach (FrameTask task in S.Tasks)
        {
            if (task.Owner == owner)
                task.Stop();
        }
    }

    public static void ResumeTasks() => Resume(endOfFrame: false);

    public static void ResumeEndOfFrame() => Resume(endOfFrame: true);

    public static void Reset()
    {
        foreach (FrameTask task in S.Tasks)
            task.Stop();
        S.Tasks.Clear();
        S.Spare.Clear();
    }

    private static void Resume(bool endOfFrame)
    {
        State s = S;
        // Tasks started during this pass run their first step at once and wait for later frames.
        int count = s.Tasks.Count;
        for (int i = 0; i < count; i++)
        {
            FrameTask task = s.Tasks[i];
            if (!task.IsRunning)
                continue;
            bool ready = endOfFrame ? task.WaitsForEndOfFrame : task.IsReady();
            if (!ready)
                continue;
            try
            {
                task.Advance();
            }
            catch (Exception e) when (Runtime.CatchComponentExceptions)
            {
                Fail(task, e);
            }
        }

        // Ended tasks leave the list in one pass; recycled handles go back for the next routine.
        List<FrameTask> tasks = s.Tasks;
        int kept = 0;
        for (int i = 0; i < tasks.Count; i++)
        {
            FrameTask task = tasks[i];
            if (task.IsRunning)
                tasks[kept++] = task;
            else if (task.IsRecycled)
                s.Spare.Push(task);
        }

        tasks.RemoveRange(kept, tasks.Count - kept);
    }

    private static void Fail(FrameTask task, Exception e)
    {
        SceneObject? where = task.Owner is { IsDestroyed: false } o ? o.SceneObject : null;
        Log.Error($"Frame task failed: {e}", where);
        task.Stop();
    }
}
