using System.Collections;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Tasks;

/// <summary>Runs the frame tasks of every component: once after the updates, once at the end of the frame.</summary>
internal static class FrameTaskScheduler
{
    private static readonly List<FrameTask> s_tasks = new();

    public static int Count => s_tasks.Count;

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
            s_tasks.Add(task);
    }

    public static void StopAll(Component owner)
    {
        if (owner.RunningTasks <= 0)
            return;
        foreach (FrameTask task in s_tasks)
        {
            if (task.Owner == owner)
                task.Stop();
        }
    }

    public static void ResumeTasks() => Resume(endOfFrame: false);

    public static void ResumeEndOfFrame() => Resume(endOfFrame: true);

    public static void Reset()
    {
        foreach (FrameTask task in s_tasks)
            task.Stop();
        s_tasks.Clear();
    }

    private static void Resume(bool endOfFrame)
    {
        // Tasks started during this pass run their first step at once and wait for later frames.
        int count = s_tasks.Count;
        for (int i = 0; i < count; i++)
        {
            FrameTask task = s_tasks[i];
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

        s_tasks.RemoveAll(static t => !t.IsRunning);
    }

    private static void Fail(FrameTask task, Exception e)
    {
        SceneObject? where = task.Owner is { IsDestroyed: false } o ? o.SceneObject : null;
        Log.Error($"Frame task failed: {e}", where);
        task.Stop();
    }
}
