namespace KelvoChase.Game.Support;

/// <summary>What an item costs in coins and in premium currency.</summary>
public readonly record struct CataloguePrice(int Cost, int PremiumCost)
{
    /// <summary>
    /// The price of anything the catalogue does not sell: more than any balance can reach, so a
    /// shop row for it can never be paid, and never a price of 0 that would hand it out free.
    /// </summary>
    public static readonly CataloguePrice NotForSale = new(int.MaxValue, int.MaxValue);

    public bool IsForSale => this != NotForSale;
}
