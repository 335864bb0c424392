using System.Text.Json;
using System.Text.Json.Nodes;

namespace KelvoChase.Game.Support;

/// <summary>
/// One item the game sells: its kind, its name (the key that ties it to its model in code), the
/// rider an accessory belongs to, and its prices.
/// </summary>
public class CatalogueEntry : BaseModel
{
    public const string k_KindKey = "Kind";
    public const string k_NameKey = "Name";
    public const string k_RiderKey = "Rider";
    public const string k_CostKey = "Cost";
    public const string k_PremiumCostKey = "PremiumCost";

    public CatalogueEntry(JsonObject? doc)
        : base(doc)
    {
    }

    /// <summary>The kind, or null when the entry names none we know.</summary>
    public CatalogueKind? Kind =>
        GetString(k_KindKey) is { } text && Enum.TryParse(text, ignoreCase: false, out CatalogueKind kind) && Enum.GetName(kind) == text ? kind : null;

    public string Name => GetString(k_NameKey) ?? string.Empty;

    /// <summary>The rider an accessory is worn by; empty for other kinds.</summary>
    public string Rider => Kind == CatalogueKind.ACCESSORY ? GetString(k_RiderKey) ?? string.Empty : string.Empty;

    public CataloguePrice Price => new(GetInt(k_CostKey), GetInt(k_PremiumCostKey));

    /// <summary>How a log line names the entry: the kind and the name, an accessory as "rider:accessory".</summary>
    public string Describe()
    {
        string kind = GetString(k_KindKey) ?? "(no kind)";
        string name = Kind == CatalogueKind.ACCESSORY ? Rider + ":" + Name : Name;
        return $"{kind} \"{name}\"";
    }

    /// <summary>Why the entry cannot be sold as written, or null when it is well formed.</summary>
    public string? Problem()
    {
        if (Kind is null)
            return $"\"{k_KindKey}\" must be one of {string.Join(", ", Enum.GetNames<CatalogueKind>())}";
        if (string.IsNullOrWhiteSpace(GetString(k_NameKey)))
            return $"it has no \"{k_NameKey}\"";
        if (Kind == CatalogueKind.ACCESSORY && string.IsNullOrWhiteSpace(GetString(k_RiderKey)))
            return $"an accessory needs the \"{k_RiderKey}\" who wears it";
        return PriceProblem(k_CostKey) ?? PriceProblem(k_PremiumCostKey);
    }

    // Both prices must be written out: a misspelt key read as 0 would give the item away.
    private string? PriceProblem(string key)
    {
        JsonNode? node = GetRaw()?[key];
        if (node is null)
            return $"it has no \"{key}\"";
        if (node.GetValueKind() != JsonValueKind.Number || !node.AsValue().TryGetValue(out int price))
            return $"\"{key}\" is {node.ToJsonString()}, not a whole number";
        return price < 0 ? $"\"{key}\" is a negative price ({price})" : null;
    }
}
