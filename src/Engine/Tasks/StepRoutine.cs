using System.Collections;

namespace KelvoChase.Engine.Tasks;

/// <summary>
/// A routine written as numbered steps instead of a method with yield, for one started again
/// and again all game long (a hit's blink, an engine's echo): a method with yield makes a new
/// routine at every call, while this one goes back to the spares it came from when it ends and
/// runs from there next time. Each call of <see cref="Run"/> does what the method would do up to
/// its next yield. One dropped part way (its task stopped with its object) is simply let go,
/// unless its owner gives it back with <see cref="GiveBack"/>.
/// </summary>
/// <typeparam name="T">The routine's own type.</typeparam>
public abstract class StepRoutine<T> : IEnumerator
    where T : StepRoutine<T>, new()
{
    private Stack<T>? _spares;
    private int _step;
    private bool _out;

    public object? Current { get; private set; }

    /// <summary>One from <paramref name="spares"/> (or a new one), at its first step.</summary>
    public static T Take(Stack<T> spares)
    {
        ArgumentNullException.ThrowIfNull(spares);
        T routine = spares.Count > 0 ? spares.Pop() : new T();
        routine._spares = spares;
        routine._step = 0;
        routine._out = true;
        routine.Current = null;
        return routine;
    }

    /// <summary>Makes routines ahead, until <paramref name="count"/> wait on <paramref name="spares"/>: the first use then makes none.</summary>
    public static void Reserve(Stack<T> spares, int count)
    {
        ArgumentNullException.ThrowIfNull(spares);
        while (spares.Count < count)
            spares.Push(new T());
    }

    public bool MoveNext() => _out && Run(_step);

    public void Reset() => throw new NotSupportedException();

    /// <summary>Puts a routine whose task was stopped part way back on its spares; one that ended went back already.</summary>
    public void GiveBack() => End();

    /// <summary>Does step <paramref name="step"/>: returns <see cref="Yield"/> to wait, or <see cref="End"/>.</summary>
    protected abstract bool Run(int step);

    /// <summary>Waits for <paramref name="wait"/> (null: the next frame), then goes on at step <paramref name="next"/>.</summary>
    protected bool Yield(object? wait, int next)
    {
        Current = wait;
        _step = next;
        return true;
    }

    /// <summary>Ends the routine and puts it back on its spares (once, however often it is ended).</summary>
    protected bool End()
    {
        if (!_out)
            return false;
        Current = null;
        _out = false;
        Forget();
        _spares?.Push((T)this);
        _spares = null;
        return false;
    }

    /// <summary>Lets go of what this run referred to, before the routine waits among the spares.</summary>
    protected virtual void Forget()
    {
    }
}
