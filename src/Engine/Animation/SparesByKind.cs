namespace KelvoChase.Engine.Animation;

/// <summary>
/// Runtime state given back by players that were destroyed, kept by what shaped it (a
/// controller, a clip): one taken for the same kind has its arrays and bindings already.
/// </summary>
internal sealed class SparesByKind<TKind, TState>
    where TKind : class
{
    private readonly Dictionary<TKind, Stack<TState>> _byKind = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<TState> _without = new();

    /// <summary>This engine's spares of <typeparamref name="TState"/>.</summary>
    public static SparesByKind<TKind, TState> Current => Hosting.EngineInstance.Current.Local<SparesByKind<TKind, TState>>();

    /// <summary>The spares shaped by <paramref name="kind"/> (none: those of players without one).</summary>
    public Stack<TState> Of(TKind? kind)
    {
        if (kind is null)
            return _without;
        if (!_byKind.TryGetValue(kind, out Stack<TState>? stack))
        {
            stack = new Stack<TState>();
            _byKind.Add(kind, stack);
        }

        return stack;
    }
}
