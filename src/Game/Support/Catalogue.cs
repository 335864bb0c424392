using System.Text.Json.Nodes;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Storage;

namespace KelvoChase.Game.Support;

/// <summary>
/// What the game sells and for how much, read from catalogue.json in the app data folder: riders,
/// their accessories, themes and power-ups, each tied to its model in code by its name. Prices
/// are the game's own, so unlike other configurations no copy in the player's folder overrides
/// them. An entry that is malformed, has a negative price or repeats an earlier one is logged,
/// naming the file and the entry, and left out; an item without a usable entry is not for sale.
/// </summary>
public sealed class Catalogue : BaseConfig<Catalogue, CatalogueEntry>
{
    public const string k_ResourceName = "catalogue";
    public const string k_RootKey = "Items";
    public const string k_FileName = k_ResourceName + ".json";

    private readonly Dictionary<(CatalogueKind kind, string rider, string name), CatalogueEntry> m_Sold = new();
    private readonly List<CatalogueEntry> m_Entries = new();

    public override string ResourceName => k_ResourceName;

    public override string? RootKey => k_RootKey;

    public override Func<string, JsonObject?> DeserializeFunc =>
        static name => Util.DeSerializeJsonDocFromResource(DataFolders.AppData + "/" + name + ".json", k_RootKey);

    public override Func<JsonObject, CatalogueEntry> ItemConverter => static element => new CatalogueEntry(element);

    /// <summary>Whether the file gave a list of entries at all; when not, nothing is for sale (and that was logged once).</summary>
    public bool IsReadable { get; private set; }

    /// <summary>The entries on sale, in file order.</summary>
    public IReadOnlyList<CatalogueEntry> Entries => m_Entries;

    /// <summary>The price of an item on sale, or <see cref="CataloguePrice.NotForSale"/>.</summary>
    public CataloguePrice Price(CatalogueKind kind, string rider, string name) =>
        m_Sold.TryGetValue((kind, rider, name), out CatalogueEntry? entry) ? entry.Price : CataloguePrice.NotForSale;

    public CataloguePrice Price(CatalogueKind kind, string name) => Price(kind, string.Empty, name);

    public CataloguePrice AccessoryPrice(string rider, string accessory) => Price(CatalogueKind.ACCESSORY, rider, accessory);

    /// <summary>Takes an entry off sale (its model is missing from the game).</summary>
    public void Skip(CatalogueEntry entry)
    {
        if (m_Entries.Remove(entry))
            m_Sold.Remove(KeyOf(entry));
    }

    public override void Clear()
    {
        base.Clear();
        m_Sold.Clear();
        m_Entries.Clear();
        IsReadable = false;
    }

    public override void PostLoad()
    {
        m_Sold.Clear();
        m_Entries.Clear();
        IsReadable = false;
        if (_Record is null)
        {
            Log.Error($"The catalogue {k_FileName} could not be read (see above): nothing can be bought until it is mended.");
            return;
        }

        if (_Record[k_RootKey] is not JsonArray array)
        {
            Log.Error($"The catalogue {k_FileName} has no \"{k_RootKey}\" list: nothing can be bought until it is mended.");
            return;
        }

        IsReadable = true;
        for (int i = 0; i < array.Count; i++)
        {
            if (array[i] is not JsonObject)
                Log.Error($"{k_FileName}: entry {i + 1} ({array[i]?.ToJsonString() ?? "null"}) is not an object; skipped.");
        }

        foreach (CatalogueEntry entry in _Items!)
        {
            if (entry.Problem() is { } problem)
            {
                Log.Error($"{k_FileName}: entry {entry.Describe()} skipped: {problem}.");
                continue;
            }

            if (!m_Sold.TryAdd(KeyOf(entry), entry))
            {
                Log.Error($"{k_FileName}: entry {entry.Describe()} skipped: the name is listed twice.");
                continue;
            }

            m_Entries.Add(entry);
        }
    }

    /// <summary>The catalogue is data of the app; the game never writes it.</summary>
    public override void Save()
    {
    }

    private static (CatalogueKind, string, string) KeyOf(CatalogueEntry entry) => (entry.Kind!.Value, entry.Rider, entry.Name);
}
