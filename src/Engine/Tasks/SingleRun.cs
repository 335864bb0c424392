using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Tasks;

/// <summary>
/// The one run of a routine in steps that an owner keeps going at a time (a boost, a fade):
/// starting it again stops the one before and gives that back to its spares.
/// </summary>
/// <typeparam name="T">The routine's type.</typeparam>
public sealed class SingleRun<T>
    where T : StepRoutine<T>, new()
{
    private FrameTask? _task;
    private int _generation;
    private T? _routine;

    public bool IsRunning => _task is { } task && !task.HasEnded(_generation);

    /// <summary>Runs <paramref name="routine"/> as a recycled task of <paramref name="owner"/>, after stopping the last run.</summary>
    public void Start(Component owner, T routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Stop();
        _routine = routine;
        _task = owner.StartRecycledTask(routine);
        _generation = _task.Generation;
    }

    /// <summary>Stops the run if it still goes; a run that ended went back to its spares already.</summary>
    public void Stop()
    {
        if (IsRunning)
        {
            _task!.Stop();
            _routine!.GiveBack();
        }

        _task = null;
        _routine = null;
    }
}
