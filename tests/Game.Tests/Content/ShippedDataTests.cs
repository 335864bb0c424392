/*
 * Checks the shipped catalogue and nameplate data against the content defined in code. The
 * constructor points the application data folder at the build output before a test body touches
 * Catalogue.Instance or NameplateManager. The tests then follow the prices from the data to their
 * use: the catalogue validates, its prices match a fixed table, and the same prices turn up in a
 * loaded rider, a theme and the power-ups.
 */
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.Content.Characters;
using KelvoChase.Game.Content.Powerups;
using KelvoChase.Game.Content;
using KelvoChase.Game.Menus;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Support;
using KelvoChase.Game.Tests.Support;

namespace KelvoChase.Game.Tests.Content;

/// <summary>The data files the game ships with, read from the build output as the game reads them.</summary>
public sealed class ShippedDataTests : DataFolderFixture
{
    public ShippedDataTests()
    {
        // The base constructor has already run, so this folder is the one in force when a test
        // body starts.
        DataFolders.AppData = Path.Combine(AppContext.BaseDirectory, "data");
    }

    /// <summary>
    /// Each row holds the kind, the owning rider, the name, the cost and the premium cost. The
    /// rider is empty except for accessories, which are priced per rider, so "Scarf" can appear
    /// under two of them. A price may ask for both currencies: Dusk costs 3000 and 3 premium.
    /// </summary>
    public static TheoryData<CatalogueKind, string, string, int, int> Prices() => new()
    {
        { CatalogueKind.RIDER, "", RiderContent.k_FirstRider, 0, 0 },
        { CatalogueKind.RIDER, "", RiderContent.k_SecondRider, 2500, 0 },
        { CatalogueKind.ACCESSORY, RiderContent.k_FirstRider, "Racing Stripe", 0, 0 },
        { CatalogueKind.ACCESSORY, RiderContent.k_FirstRider, "Cat Ears", 1500, 0 },
        { CatalogueKind.ACCESSORY, RiderContent.k_FirstRider, "Scarf", 800, 0 },
        { CatalogueKind.ACCESSORY, RiderContent.k_SecondRider, "Racing Stripe", 0, 0 },
        { CatalogueKind.ACCESSORY, RiderContent.k_SecondRider, "Cat Ears", 1500, 0 },
        { CatalogueKind.ACCESSORY, RiderContent.k_SecondRider, "Scarf", 800, 0 },
        { CatalogueKind.RIDER, "", RiderContent.k_ThirdRider, 0, 5 },
        { CatalogueKind.ACCESSORY, RiderContent.k_ThirdRider, "Goggles", 0, 3 },
        { CatalogueKind.ACCESSORY, RiderContent.k_ThirdRider, "Antenna", 1200, 0 },
        { CatalogueKind.ACCESSORY, RiderContent.k_ThirdRider, "Cape", 600, 2 },
        { CatalogueKind.THEME, "", "Day", 0, 0 },
        { CatalogueKind.THEME, "", "Night", 5000, 0 },
        { CatalogueKind.THEME, "", "Dusk", 3000, 3 },
        { CatalogueKind.POWERUP, "", "Magnet", 300, 0 },
        { CatalogueKind.POWERUP, "", "x2", 300, 0 },
        { CatalogueKind.POWERUP, "", "Invincible", 1000, 2 },
        { CatalogueKind.POWERUP, "", "Life", 1000, 2 },
    };

    [Fact]
    public void The_catalogue_validates_without_a_word_and_prices_every_model_in_code()
    {
        CatalogueCheck.Run();
        Catalogue catalogue = Catalogue.Instance;

        Assert.Empty(Errors());
        Assert.True(catalogue.IsReadable);
        // The equal counts and the price check on the next line work together: one catches a
        // surplus entry, the other a model that has no price.
        Assert.Equal(CatalogueCheck.Models().Count, catalogue.Entries.Count);
        Assert.All(CatalogueCheck.Models(), m => Assert.True(catalogue.Price(m.kind, m.rider, m.name).IsForSale, m.name));
    }

    [Theory]
    [MemberData(nameof(Prices))]
    public void The_catalogue_keeps_the_games_prices(CatalogueKind kind, string rider, string name, int cost, int premiumCost) =>
        Assert.Equal(new CataloguePrice(cost, premiumCost), Catalogue.Instance.Price(kind, rider, name));

    [Fact]
    public void The_built_content_carries_the_catalogues_prices()
    {
        var host = new HeadlessHost();
        RiderContent.Register();
        TrackContent.Register();
        AssetRequest<SceneObject> rider = AssetLoader.LoadAsync<SceneObject>(RiderContent.k_SecondRider);
        Assert.True(host.StepUntil(() => rider.IsDone, 10));
        Character character = rider.Result!.GetComponent<Character>()!;

        Assert.Equal((2500, 0), (character.cost, character.premiumCost));
        Assert.Equal(RiderContent.AccessoryNames, character.accessories.Select(a => a.accessoryName));
        // The fourth accessory is left out here and checked on its own, because it must not be for
        // sale at all, which is different from costing 0.
        Assert.Equal(new[] { 0, 1500, 800 }, character.accessories.Take(3).Select(a => a.cost));
        Assert.False(new CataloguePrice(character.accessories[3].cost, character.accessories[3].premiumCost).IsForSale); // "None"
        Assert.Equal(5000, TrackContent.Theme(ThemeStyles.Night).cost);
        // The pairs are compared in database order, so moving a 1000 power-up ahead of a 300 one
        // fails even though no price has changed.
        Assert.Equal(
            new[] { (300, 0), (300, 0), (1000, 2), (1000, 2) },
            PowerupContent.Database.consumbales.Select(c => (c.GetPrice(), c.GetPremiumCost())));
        Assert.False(new CataloguePrice(TrackContent.TutorialTheme.cost, TrackContent.TutorialTheme.premiumCost).IsForSale);
    }

    [Fact]
    public void The_nameplate_styles_are_a_dozen_short_plates_including_the_default()
    {
        List<Nameplate> styles = NameplateManager.AllNameplates!;

        Assert.Empty(Errors());
        Assert.Equal(12, styles.Count);
        Assert.Equal(styles.Count, styles.Select(s => s.Name).Distinct().Count());
        Assert.All(styles, s =>
        {
            Assert.Matches("^[A-Z]{3,8}$", s.Name);
            Assert.InRange(s.Size, 0.8f, 1.4f);
        });
        // One plate has to match both the default name and the default size, and the size is
        // compared exactly, so the data must parse to the same float as the constant.
        Assert.Contains(styles, s => s.Name == GotManager.k_DefaultString && s.Size == GotManager.k_DefaultSize);
    }
}
