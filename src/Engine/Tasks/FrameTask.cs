using System.Collections;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Tasks;

/// <summary>
/// A routine running across frames. Yield <c>null</c> for the next frame, a
/// <see cref="WaitForSeconds"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, an
/// <see cref="IAsyncRequest"/>, another task, or a nested routine (which runs within this one).
/// </summary>
public sealed class FrameTask : IAsyncRequest
{
    private readonly Stack<IEnumerator> _stack = new();

    internal FrameTask(Component? owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
        IsRunning = true;
    }

    public Component? Owner { get; }

    public bool IsRunning { get; private set; }

    public bool IsDone => !IsRunning;

    internal object? Wait { get; private set; }

    internal int WaitFrame { get; private set; }

    internal double ResumeAt { get; private set; }

    /// <summary>Stops the task; it will not run again.</summary>
    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        _stack.Clear();
        Wait = null;
        if (Owner is not null)
            Owner.RunningTasks--;
    }

    /// <summary>Runs until the next wait. Returns false once the routine has finished.</summary>
    internal bool Advance()
    {
        while (IsRunning)
        {
            IEnumerator top = _stack.Peek();
            bool more = top.MoveNext();
            // A routine may stop its own task (a countdown that ends the state it belongs to).
            if (!IsRunning)
                return false;
            if (!more)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Stop();
                    return false;
                }

                continue;
            }

            object? current = top.Current;
            if (current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            Wait = current;
            WaitFrame = Timing.Time.FrameCount;
            if (current is WaitForSeconds seconds)
                ResumeAt = Timing.Time.GameTimeExact + seconds.Seconds;
            return true;
        }

        return false;
    }

    /// <summary>Whether the task's wait is over in the normal task phase.</summary>
    internal bool IsReady() => Wait switch
    {
        null => Timing.Time.FrameCount > WaitFrame,
        WaitForSeconds => Timing.Time.GameTimeExact >= ResumeAt - 1e-9,
        WaitForEndOfFrame => false,
        WaitUntil until => until.Condition(),
        IAsyncRequest request => request.IsDone,
        _ => Timing.Time.FrameCount > WaitFrame,
    };

    internal bool WaitsForEndOfFrame => Wait is WaitForEndOfFrame;
}
