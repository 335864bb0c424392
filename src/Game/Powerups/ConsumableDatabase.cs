namespace KelvoChase.Game.Powerups;

/// <summary>The power-up catalogue: one template of each kind, indexed by kind once loaded.</summary>
public sealed class ConsumableDatabase
{
    public Consumable[] consumbales = Array.Empty<Consumable>();

    private static Dictionary<Consumable.ConsumableType, Consumable>? s_ConsumablesDict;

    public void Load()
    {
        if (s_ConsumablesDict is not null)
            return;
        s_ConsumablesDict = new Dictionary<Consumable.ConsumableType, Consumable>();
        foreach (Consumable consumable in consumbales)
            s_ConsumablesDict.TryAdd(consumable.GetConsumableType(), consumable);
    }

    public static Consumable? GetConsumbale(Consumable.ConsumableType type)
    {
        if (s_ConsumablesDict is null)
            return null;
        return s_ConsumablesDict.TryGetValue(type, out Consumable? consumable) ? consumable : null;
    }

    internal static void Unload() => s_ConsumablesDict = null;
}
