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
    // The routine running now; those it is nested in wait below it, the first three in fields
    // of their own: a task started per event (nesting a routine or two) then makes no stack.
    private IEnumerator? _top;
    private IEnumerator? _outer1;
    private IEnumerator? _outer2;
    private IEnumerator? _outer3;
    private Stack<IEnumerator>? _deeper;
    private int _depth;

    internal FrameTask(Component? owner, IEnumerator routine, bool recycled = false)
    {
        Owner = owner;
        _top = routine;
        IsRunning = true;
        IsRecycled = recycled;
    }

    public Component? Owner { get; private set; }

    /// <summary>
    /// Makes handles ahead for routines started with <see cref="Component.StartRecycledTask"/>,
    /// until <paramref name="count"/> wait: a run's first hit then makes none of its own.
    /// </summary>
    public static void Reserve(int count) => FrameTaskScheduler.ReserveRecycled(count);

    /// <summary>
    /// Counts the routines this handle has run. A recycled handle (see
    /// <see cref="Component.StartRecycledTask"/>) runs another routine once its own has ended:
    /// whoever keeps one asks <see cref="HasEnded"/> with the count it was started under.
    /// </summary>
    public int Generation { get; private set; }

    internal bool IsRecycled { get; }

    /// <summary>Whether the routine started under <paramref name="generation"/> has ended (the handle may run another by now).</summary>
    public bool HasEnded(int generation) => Generation != generation || !IsRunning;

    /// <summary>Takes a recycled handle that has ended for the next routine.</summary>
    internal void Reuse(Component? owner, IEnumerator routine)
    {
        Owner = owner;
        _top = routine;
        Wait = null;
        Generation++;
        IsRunning = true;
    }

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
        _top = null;
        _outer1 = _outer2 = _outer3 = null;
        _deeper?.Clear();
        _depth = 0;
        Wait = null;
        if (Owner is not null)
            Owner.RunningTasks--;
    }

    /// <summary>Runs until the next wait. Returns false once the routine has finished.</summary>
    internal bool Advance()
    {
        while (IsRunning)
        {
            IEnumerator top = _top!;
            bool more = top.MoveNext();
            // A routine may stop its own task (a countdown that ends the state it belongs to).
            if (!IsRunning)
                return false;
            if (!more)
            {
                if (_depth == 0)
                {
                    Stop();
                    return false;
                }

                _top = PopOuter();
                continue;
            }

            object? current = top.Current;
            if (current is IEnumerator nested)
            {
                PushOuter(top);
                _top = nested;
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

    private void PushOuter(IEnumerator routine)
    {
        switch (_depth++)
        {
            case 0: _outer1 = routine; break;
            case 1: _outer2 = routine; break;
            case 2: _outer3 = routine; break;
            default: (_deeper ??= new Stack<IEnumerator>()).Push(routine); break;
        }
    }

    private IEnumerator PopOuter()
    {
        IEnumerator routine;
        switch (--_depth)
        {
            case 0: routine = _outer1!; _outer1 = null; break;
            case 1: routine = _outer2!; _outer2 = null; break;
            case 2: routine = _outer3!; _outer3 = null; break;
            default: routine = _deeper!.Pop(); break;
        }

        return routine;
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
