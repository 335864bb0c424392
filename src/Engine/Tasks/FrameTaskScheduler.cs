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
        internal readonly List<FrameTask> Tasks = new();
    }

    private static State S => Hosting.EngineInstance.Current.Tasks;

    public static int Count => S.Tasks.Count;

    public static FrameTask Start(Component owner, IEnumerator routine)
    {
        var task = new FrameTask(owner, routine);

        // Counted before anything can stop it: Stop gives the count back.
        owner.RunningTasks++;
        if (!owner.IsLive && !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Frame task couldn't be started because {owner.Name} is inactive.", owner.SceneObject);
            task.Stop();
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

        s.Tasks.RemoveAll(static t => !t.IsRunning);
    }

    private static void Fail(FrameTask task, Exception e)
    {
        SceneObject? where = task.Owner is { IsDestroyed: false } o ? o.SceneObject : null;
        Log.Error($"Frame task failed: {e}", where);
        task.Stop();
    }
}
