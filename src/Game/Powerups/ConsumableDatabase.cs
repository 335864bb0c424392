namespace KelvoChase.Game.Powerups;

/// <summary>The power-up catalogue: one template of each kind, indexed by kind once loaded.</summary>
public sealed class ConsumableDatabase
{
    public Consumable[] consumbales = Array.Empty<Consumable>();

    private static Dictionary<Consumable.ConsumableType, Consumable>? _consumablesDict;

    public void Load()
    {
        if (_consumablesDict is not null)
            return;
        _consumablesDict = new Dictionary<Consumable.ConsumableType, Consumable>();
        foreach (Consumable consumable in consumbales)
            _consumablesDict.TryAdd(consumable.GetConsumableType(), consumable);
    }

    public static Consumable? GetConsumbale(Consumable.ConsumableType type)
    {
        if (_consumablesDict is null)
            return null;
        return _consumablesDict.TryGetValue(type, out Consumable? consumable) ? consumable : null;
    }

    internal static void Unload() => _consumablesDict = null;
}
