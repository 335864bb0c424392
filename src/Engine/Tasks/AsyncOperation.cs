namespace KelvoChase.Engine.Tasks;

/// <summary>A request that completes on a later frame, with a callback for those not waiting in a task.</summary>
public class AsyncOperation : IAsyncRequest
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>Done without doing what was asked: a scene load overtaken by another load or by the scene's unload.</summary>
    public bool IsCancelled { get; private set; }

    /// <summary>Called once on completion; subscribing after completion calls at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Makes a finished operation new again, for one used again.</summary>
    protected internal void Rearm()
    {
        IsDone = false;
        IsCancelled = false;
        _completed = null;
    }

    protected internal void Cancel()
    {
        if (IsDone)
            return;
        IsCancelled = true;
        Complete();
    }

    protected internal void Complete()
    {
        if (IsDone)
            return;
        IsDone = true;
        Action<AsyncOperation>? callbacks = _completed;
        _completed = null;
        callbacks?.Invoke(this);
    }
}
