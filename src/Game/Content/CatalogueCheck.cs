using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.Content.Characters;
using KelvoChase.Game.Content.Powerups;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.Content;

/// <summary>
/// Ties the catalogue to the models in code, once, as the content registers at start: an entry
/// that names no model is logged and taken off sale, and a model the catalogue does not price is
/// logged as not for sale (never silently free). The catalogue itself has already logged its
/// malformed entries; when the whole file is unreadable that one error says it all.
/// </summary>
public static class CatalogueCheck
{
    /// <summary>What this keeps for one engine: each engine (each test, each session) fills its own.</summary>
    private sealed class State
    {
        internal bool Done;
    }

    private static State S => Engine.Hosting.EngineInstance.Current.Local<State>();


    public static void Run()
    {
        if (S.Done)
            return;
        S.Done = true;
        Check(Catalogue.Instance, Models());
    }

    /// <summary>Every model in code that the shop may sell, keyed as the catalogue keys its entries.</summary>
    public static IReadOnlyList<(CatalogueKind kind, string rider, string name)> Models()
    {
        var models = new List<(CatalogueKind, string, string)>();
        foreach (string rider in RiderContent.RiderNames)
        {
            models.Add((CatalogueKind.RIDER, string.Empty, rider));
            foreach (string accessory in RiderContent.AccessoriesOf(rider))
            {
                // "None" is the loadout's empty choice, not something to buy.
                if (accessory != RiderContent.k_NoAccessory)
                    models.Add((CatalogueKind.ACCESSORY, rider, accessory));
            }
        }

        foreach (ThemeStyle style in TrackContent.shopStyles)
            models.Add((CatalogueKind.THEME, string.Empty, style.themeName));
        // By name: the check must not build every power-up's model to learn what it is called.
        foreach (string powerup in PowerupContent.ProductNames)
            models.Add((CatalogueKind.POWERUP, string.Empty, powerup));
        return models;
    }

    public static void Check(Catalogue catalogue, IReadOnlyList<(CatalogueKind kind, string rider, string name)> models)
    {
        if (!catalogue.IsReadable)
            return;

        var known = new HashSet<(CatalogueKind, string, string)>(models);
        var listed = new HashSet<(CatalogueKind, string, string)>();
        foreach (CatalogueEntry entry in catalogue.Entries.ToArray())
        {
            var key = (entry.Kind!.Value, entry.Rider, entry.Name);
            if (known.Contains(key))
            {
                listed.Add(key);
                continue;
            }

            Log.Error($"{Catalogue.k_FileName}: entry {entry.Describe()} skipped: the game has no {Noun(entry.Kind.Value)} of that name.");
            catalogue.Skip(entry);
        }

        foreach ((CatalogueKind kind, string rider, string name) in models)
        {
            if (!listed.Contains((kind, rider, name)))
                Log.Error($"{Catalogue.k_FileName} has no entry for the {Noun(kind)} \"{(rider.Length > 0 ? rider + ":" + name : name)}\": it is not for sale.");
        }
    }

    private static string Noun(CatalogueKind kind) => kind switch
    {
        CatalogueKind.RIDER => "rider",
        CatalogueKind.ACCESSORY => "accessory",
        CatalogueKind.THEME => "theme",
        _ => "power-up",
    };
}
