/*
 * Runs the catalogue check against altered copies of the shipped catalogue.json and compares the
 * logged errors and resulting prices with what was shipped. WriteCatalogue parses the shipped
 * file, applies one change and writes the result for the game to read; Checked then runs the check
 * and hands back the catalogue. The shipped file stays untouched and serves as the reference for
 * every price that should have survived. Files that are missing or malformed as a whole are
 * covered separately, since then nothing can be sold.
 */
using System.Text.Json.Nodes;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Content.Powerups;
using KelvoChase.Game.Content;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Support;
using KelvoChase.Game.Tests.Support;

namespace KelvoChase.Game.Tests.Content;

/// <summary>Faults in catalogue.json: each is one clear error naming the file and the entry, and only that entry is lost.</summary>
public sealed class CatalogueTests : DataFolderFixture
{
    /// <summary>
    /// Stands for "no price" in the expected costs. It cannot be mistaken for a real one, because
    /// negative prices are rejected.
    /// </summary>
    private const int k_NotForSale = -1;

    private static readonly string s_ShippedPath = Path.Combine(AppContext.BaseDirectory, "data", Catalogue.k_FileName);

    /// <summary>
    /// Each row gives the entry, whether it takes the place of the shipped one, the start of the
    /// expected message after "entry ", then the kind, rider and name to look up and the cost
    /// expected there. A Night entry with cost -5000 replaces the shipped one, so Night ends up not
    /// for sale. The second Juno Vex is added beside the shipped one, whose 2500 must win over the
    /// new 1. Where the entry names nothing that can be looked up, as with VEHICLE, a shipped item
    /// is checked instead.
    /// </summary>
    public static TheoryData<string, bool, string, CatalogueKind, string, string, int> BadEntries() => new()
    {
        { "{\"Kind\": \"RIDER\", \"Name\": \"Ghost Rider\", \"Cost\": 100, \"PremiumCost\": 0}", false, "RIDER \"Ghost Rider\" skipped: the game has no rider", CatalogueKind.RIDER, "", "Ghost Rider", k_NotForSale },
        { "{\"Kind\": \"ACCESSORY\", \"Rider\": \"Ghost Rider\", \"Name\": \"Scarf\", \"Cost\": 1, \"PremiumCost\": 0}", false, "ACCESSORY \"Ghost Rider:Scarf\" skipped: the game has no accessory", CatalogueKind.ACCESSORY, "Ghost Rider", "Scarf", k_NotForSale },
        { "{\"Kind\": \"POWERUP\", \"Name\": \"Jetpack\", \"Cost\": 10, \"PremiumCost\": 0}", false, "POWERUP \"Jetpack\" skipped: the game has no power-up", CatalogueKind.POWERUP, "", "Jetpack", k_NotForSale },
        { "{\"Kind\": \"THEME\", \"Name\": \"Night\", \"Cost\": -5000, \"PremiumCost\": 0}", true, "THEME \"Night\" skipped: \"Cost\" is a negative price", CatalogueKind.THEME, "", "Night", k_NotForSale },
        { "{\"Kind\": \"POWERUP\", \"Name\": \"Life\", \"Cost\": 1000, \"PremiumCost\": -2}", true, "POWERUP \"Life\" skipped: \"PremiumCost\" is a negative price", CatalogueKind.POWERUP, "", "Life", k_NotForSale },
        { "{\"Kind\": \"RIDER\", \"Name\": \"Juno Vex\", \"Cost\": 1, \"PremiumCost\": 0}", false, "RIDER \"Juno Vex\" skipped: the name is listed twice", CatalogueKind.RIDER, "", "Juno Vex", 2500 },
        { "{\"Kind\": \"ACCESSORY\", \"Rider\": \"Juno Vex\", \"Name\": \"Cat Ears\", \"Cost\": 1, \"PremiumCost\": 0}", false, "ACCESSORY \"Juno Vex:Cat Ears\" skipped: the name is listed twice", CatalogueKind.ACCESSORY, "Juno Vex", "Cat Ears", 1500 },
        { "{\"Kind\": \"THEME\", \"Name\": \"Night\", \"Cost\": 2.5, \"PremiumCost\": 0}", true, "THEME \"Night\" skipped: \"Cost\" is 2.5, not a whole number", CatalogueKind.THEME, "", "Night", k_NotForSale },
        { "{\"Kind\": \"THEME\", \"Name\": \"Night\", \"Cost\": \"5000\", \"PremiumCost\": 0}", true, "THEME \"Night\" skipped: \"Cost\" is \"5000\", not a whole number", CatalogueKind.THEME, "", "Night", k_NotForSale },
        { "{\"Kind\": \"THEME\", \"Name\": \"Night\", \"Cost\": 5000}", true, "THEME \"Night\" skipped: it has no \"PremiumCost\"", CatalogueKind.THEME, "", "Night", k_NotForSale },
        { "{\"Kind\": \"VEHICLE\", \"Name\": \"Night\", \"Cost\": 1, \"PremiumCost\": 0}", false, "VEHICLE \"Night\" skipped: \"Kind\" must be one of RIDER, ACCESSORY, THEME, POWERUP", CatalogueKind.THEME, "", "Night", 5000 },
        { "{\"Kind\": \"ACCESSORY\", \"Name\": \"Scarf\", \"Cost\": 1, \"PremiumCost\": 0}", false, "ACCESSORY \":Scarf\" skipped: an accessory needs the \"Rider\"", CatalogueKind.ACCESSORY, "Kelvo Nomad", "Scarf", 800 },
        { "{\"Kind\": \"RIDER\", \"Cost\": 1, \"PremiumCost\": 0}", false, "RIDER \"\" skipped: it has no \"Name\"", CatalogueKind.RIDER, "", "Kelvo Nomad", 0 },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_is_logged_with_the_file_and_the_entry_and_only_it_is_skipped(
        string entry, bool replacesShipped, string logged, CatalogueKind kind, string rider, string name, int costAfter)
    {
        JsonObject bad = JsonNode.Parse(entry)!.AsObject();
        WriteCatalogue(items =>
        {
            // The shipped entry goes first, so a bad price is the only fault and the name is not
            // also reported as listed twice. Single throws if the shipped file has no such item,
            // which keeps a row from passing by accident.
            if (replacesShipped)
                items.Remove(items.Single(e => SameItem(e!.AsObject(), bad)));
            items.Add(bad);
        });

        Catalogue catalogue = Checked();

        // Only the start of the message is compared, which leaves its ending free to change.
        Assert.Contains(Errors(), e => e.StartsWith(Catalogue.k_FileName + ": entry " + logged, StringComparison.Ordinal));
        Assert.Equal(costAfter, CostOf(catalogue.Price(kind, rider, name)));
        // The faulty item is left out because the line above has already checked it; everything
        // else must keep its shipped price.
        foreach (CatalogueEntry shipped in Shipped().Where(e => !SameItem(e.GetRaw()!, bad)))
            Assert.Equal(shipped.Price, catalogue.Price(shipped.Kind!.Value, shipped.Rider, shipped.Name));
    }

    [Fact]
    public void An_element_that_is_not_an_object_is_logged_and_the_rest_still_sells()
    {
        // Inserted at index 0 and reported as entry 1: the log counts entries from one.
        WriteCatalogue(items => items.Insert(0, 42));

        Catalogue catalogue = Checked();

        Assert.Equal(new[] { "catalogue.json: entry 1 (42) is not an object; skipped." }, Errors());
        // The count equals the shipped one, so the number was dropped and no real entry was lost
        // with it.
        Assert.Equal(Shipped().Count, catalogue.Entries.Count);
    }

    [Fact]
    public void The_check_knows_the_power_ups_by_the_names_their_models_answer_to()
    {
        // The check reads the names without building the models; they must be the models' own, in order.
        Assert.Equal(PowerupContent.Database.consumbales.Select(static c => c.GetConsumableName()), PowerupContent.ProductNames);
    }

    [Fact]
    public void A_model_the_catalogue_does_not_list_is_logged_as_not_for_sale_rather_than_free()
    {
        WriteCatalogue(items => items.Remove(items.Single(e => e!["Name"]!.GetValue<string>() == "Invincible")));

        Catalogue catalogue = Checked();

        Assert.Equal(new[] { "catalogue.json has no entry for the power-up \"Invincible\": it is not for sale." }, Errors());
        Assert.False(catalogue.Price(CatalogueKind.POWERUP, "Invincible").IsForSale);
        Consumable invincible = PowerupContent.Database.consumbales.Single(c => c.GetConsumableName() == "Invincible");
        // An unlisted power-up reports the highest possible price in both currencies, where a zero
        // would let it be had for nothing.
        Assert.Equal(int.MaxValue, invincible.GetPrice());
        Assert.Equal(int.MaxValue, invincible.GetPremiumCost());
    }

    [Theory]
    [InlineData(null, "does not exist")]
    [InlineData("{\"Items\": [", "is not valid JSON")]
    [InlineData("[]", "where an object was expected")]
    [InlineData("{\"Entries\": []}", "has no \"Items\" list")]
    public void A_missing_or_malformed_file_is_an_error_and_then_nothing_is_for_sale(string? text, string fault)
    {
        // Null means that no file is written at all, which is the "does not exist" case.
        if (text is not null)
            WriteApp(Catalogue.k_FileName, text);

        Catalogue catalogue = Checked();

        Assert.Contains(Errors(), e => e.Contains(Catalogue.k_FileName, StringComparison.Ordinal) && e.Contains(fault, StringComparison.Ordinal));
        Assert.Contains(Errors(), e => e.Contains("nothing can be bought", StringComparison.Ordinal));
        // The fault and the "nothing can be bought" notice may share one message or come as two;
        // more would mean that each model was also reported separately.
        Assert.InRange(Errors().Length, 1, 2);
        Assert.False(catalogue.IsReadable);
        // Asks for every model the game knows, since a catalogue that could not be read has no
        // entries to go through.
        Assert.All(CatalogueCheck.Models(), m => Assert.False(catalogue.Price(m.kind, m.rider, m.name).IsForSale));
    }

    private static int CostOf(CataloguePrice price) => price.IsForSale ? price.Cost : k_NotForSale;

    /// <summary>
    /// Two entries are the same item when kind, rider and name agree; prices are ignored, so a
    /// faulty entry still matches its shipped counterpart. Reading both through CatalogueEntry
    /// treats absent fields alike on either side.
    /// </summary>
    private static bool SameItem(JsonObject a, JsonObject b)
    {
        var x = new CatalogueEntry(a);
        var y = new CatalogueEntry(b);
        return x.Kind == y.Kind && x.Rider == y.Rider && x.Name == y.Name;
    }

    /// <summary>
    /// Read straight from the shipped file and not through Catalogue, so the expected prices do not
    /// depend on the code being tested.
    /// </summary>
    private static List<CatalogueEntry> Shipped() =>
        JsonNode.Parse(File.ReadAllText(s_ShippedPath))![Catalogue.k_RootKey]!.AsArray().Select(e => new CatalogueEntry(e!.AsObject())).ToList();

    /// <summary>
    /// The check has to run before the errors are read, as it is what logs them; call this after
    /// the test's file has been written.
    /// </summary>
    private static Catalogue Checked()
    {
        CatalogueCheck.Run();
        return Catalogue.Instance;
    }

    /// <summary>
    /// Works on a fresh parse each time, so a change made for one case cannot show up in another.
    /// The callback edits the item list in place, before the document is turned back into text.
    /// </summary>
    private void WriteCatalogue(Action<JsonArray> change)
    {
        JsonObject doc = JsonNode.Parse(File.ReadAllText(s_ShippedPath))!.AsObject();
        change(doc[Catalogue.k_RootKey]!.AsArray());
        WriteApp(Catalogue.k_FileName, doc.ToJsonString());
    }
}
