namespace KelvoChase.Engine.Tasks;

/// <summary>A <see cref="StepRoutine{T}"/> that works for one owner (the component it belongs to), let go when it ends.</summary>
/// <typeparam name="T">The routine's own type.</typeparam>
/// <typeparam name="TOwner">What it works for.</typeparam>
public abstract class OwnedStepRoutine<T, TOwner> : StepRoutine<T>
    where T : OwnedStepRoutine<T, TOwner>, new()
    where TOwner : class
{
    protected TOwner Owner { get; private set; } = null!;

    /// <summary>One from <paramref name="spares"/> (or a new one), at its first step, for <paramref name="owner"/>.</summary>
    public static T Take(Stack<T> spares, TOwner owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        T routine = Take(spares);
        routine.Owner = owner;
        return routine;
    }

    protected override void Forget() => Owner = null!;
}
