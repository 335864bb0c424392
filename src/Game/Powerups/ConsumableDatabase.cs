namespace KelvoChase.Game.Powerups;

/// <summary>The power-up catalogue: one template of each kind, indexed by kind once loaded.</summary>
public sealed class ConsumableDatabase
{
    /// <summary>What this keeps for one engine: each engine (each test, each session) fills its own.</summary>
    private sealed class State
    {
        internal Dictionary<Consumable.ConsumableType, Consumable>? ConsumablesDict;
    }

    private static State S => Engine.Hosting.EngineInstance.Current.Local<State>();

    public Consumable[] consumbales = Array.Empty<Consumable>();

    public void Load()
    {
        if (S.ConsumablesDict is not null)
            return;
        S.ConsumablesDict = new Dictionary<Consumable.ConsumableType, Consumable>();
        foreach (Consumable consumable in consumbales)
            S.ConsumablesDict.TryAdd(consumable.GetConsumableType(), consumable);
    }

    public static Consumable? GetConsumbale(Consumable.ConsumableType type)
    {
        if (S.ConsumablesDict is null)
            return null;
        return S.ConsumablesDict.TryGetValue(type, out Consumable? consumable) ? consumable : null;
    }
}
